using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>The gameplay screen around the board and the wheel: its header and the messages it shows.</summary>
public sealed partial class GamePlayPanle : Component, Inventory.IGameplayScreen, IBackKeyHandler
{
    public static GamePlayPanle? Instance { get; private set; }

    /// <summary>The in-game menu: the panel the back key opens from a level.</summary>
    public GameObject? InternalMenu { get; set; }

    /// <summary>The back key closes the scene view when it is open; otherwise the back action opens the menu.</summary>
    public bool TakeBackKey() => CloseSceneViewByBack();

    /// <summary>The screen is the panel on screen, and the in-game menu the one the back key goes to.</summary>
    public void TakeOverBackKey()
    {
        if (PopUpCanvas.Instance is not { } popUps) return;
        popUps.SetCurrentPanel(GameObject);
        popUps.SetPreviosPanel(InternalMenu);
    }

    protected override void OnEnable() => TakeOverBackKey();

    public Label? LevelLabel { get; set; }
    /// <summary>The coin balance.</summary>
    public Label? CoinText { get; set; }
    /// <summary>Free first-hint and second-hint counts; hidden at 0.</summary>
    public Label? Help1conterText { get; set; }
    public Label? Help2conterText { get; set; }
    /// <summary>The price badges of the two hints, shown only while there is no free hint of the kind.</summary>
    public GameObject? Help1Price { get; set; }
    public GameObject? Help2Price { get; set; }
    public Label? _yLanternCostLable { get; set; }
    public Label? _bLanternCostLable { get; set; }
    /// <summary>The extra-word meter "{0}/{1}".</summary>
    public Label? VazeText { get; set; }
    public Image? VazeImage { get; set; }
    public Sprite? VazeLuck { get; set; }
    public Sprite? VazeUnLuck { get; set; }
    public Color VazeNormalColor { get; set; } = Color.White;
    public Color VazeYellowColor { get; set; } = Color.FromHex("#ffe08a");
    public Image? _vazeBlink { get; set; }
    public GameObject? _vazeUnderBlink { get; set; }
    /// <summary>The Vaze button with its meter; usable from level 8 on.</summary>
    public Button? VazeButton { get; set; }
    public Label? CharacterLabel { get; set; }
    /// <summary>Coins burst from the balance when more than one arrives, and spill when some are spent.</summary>
    public ParticleEmitter? InceaseCoinParticle { get; set; }
    public ParticleEmitter? DecreaseCoinParticle { get; set; }
    /// <summary>Makes the single coin that rises from the balance when one coin is paid.</summary>
    public Func<GameObject?>? coinPArticlePrePabe { get; set; }
    /// <summary>Shown instead of the board when a level cannot be read.</summary>
    public GameObject? ErrorPanel { get; set; }
    public Label? ErrorLabel { get; set; }

    /// <summary>The character's pictures behind the board (upper part of the screen) and behind the wheel.</summary>
    public Image? _wordsBoard { get; set; }
    public Image? _gameBottomBack { get; set; }
    /// <summary>Pictures by art name, rasterised to the given size; null when there is no such picture.</summary>
    public Func<string, int, int, Sprite?> LoadArt { get; set; } = (_, _, _) => null;
    public const int BoardArtWidth = 1080, BoardArtHeight = 1150, BottomArtWidth = 1080, BottomArtHeight = 770;
    // A level of another character unloads the pictures of the one before.
    private readonly Art.PictureSlot _boardPicture = new(), _bottomPicture = new();

    /// <summary>Where the counts come from (the player's profile).</summary>
    public Func<int> Coins { get; set; } = () => 0;
    public Func<int> FirstHints { get; set; } = () => 0;
    public Func<int> SecondHints { get; set; } = () => 0;

    private Routine? _countDown;
    private int _arriving;
    private int _coinsKnown;
    private bool _quietSpend;
    private int _displayed;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => UpdateUI();

    /// <summary>The profile's coins or hints changed, whatever changed them: the hint counts follow at once,
    /// new coins arrive with a jingle a moment later, and spent ones count down with a little spill.</summary>
    public void OnInventoryChanged()
    {
        var coins = Coins();
        var before = _coinsKnown;
        if (!IsActiveAndEnabled || coins == before)
        {
            UpdateUI();
            return;
        }
        _coinsKnown = coins;
        if (coins > before)
        {
            _arriving++;
            StartRoutine(CoinsArrive(coins - before));
        }
        else
        {
            if (!_quietSpend) DecreaseCoinParticle?.Burst(14);
            var from = _countDown is { IsDone: false } ? _displayed : before;
            StopRoutine(_countDown);
            _countDown = StartRoutine(CountDown(from, coins));
        }
        _quietSpend = false;
        UpdateUI();
    }


    /// <summary>Refreshes every counter: hint counts (hidden at 0), the coin balance, the meter, the price
    /// badges (only without a free hint) and the Vaze button's look.</summary>
    public void UpdateUI()
    {
        var meter = ExtraWord.instance;
        int first = FirstHints(), second = SecondHints();
        int progress = meter?.ExtraProgress ?? 0, target = meter?.ExtraTarget ?? 0;
        var animating = _countDown is { IsDone: false } || _arriving > 0;
        SetCount(Help1conterText, first);
        SetCount(Help2conterText, second);
        if (!animating)
        {
            _coinsKnown = Coins();
            ShowBalance(_coinsKnown);
        }
        if (VazeText != null) VazeText.Text = target == 0 ? "" : PersianNumber.Of(progress) + "/" + PersianNumber.Of(target);
        Help1Price?.SetActive(first < 1);
        Help2Price?.SetActive(second < 1);
        if (VazeImage != null) VazeImage.Sprite = progress < target ? VazeLuck : VazeUnLuck;
        var full = target > 0 && progress >= target;
        _vazeUnderBlink?.SetActive(full);
        _vazeBlink?.GameObject.SetActive(full);
    }

    private Sprite? Art(string name, int width, int height) => name.Length == 0 ? null : LoadArt(name, width, height);

    private static void SetCount(Label? label, int count)
    {
        if (label == null) return;
        label.GameObject.SetActive(count > 0);
        if (count > 0) label.Text = PersianNumber.Of(count);
    }

    /// <summary>Writes the two hint prices as plain numbers in Persian digits.</summary>
    public void UpdateHintCost(int firstHelpCost, int secondHelpCost)
    {
        if (_yLanternCostLable != null) _yLanternCostLable.Text = PersianNumber.Of(firstHelpCost);
        if (_bLanternCostLable != null) _bLanternCostLable.Text = PersianNumber.Of(secondHelpCost);
    }

    /// <summary>Puts the character's two pictures behind the board and the wheel; a null picture leaves the one
    /// shown now.</summary>
    public void SetBottomBackgrounds(Sprite? wordBoardSprite, Sprite? bottomBackgroundSprite)
    {
        if (wordBoardSprite != null && _wordsBoard != null)
        {
            _wordsBoard.Sprite = wordBoardSprite;
            _wordsBoard.Color = Color.White;
        }
        if (bottomBackgroundSprite != null && _gameBottomBack != null)
        {
            _gameBottomBack.Sprite = bottomBackgroundSprite;
            _gameBottomBack.Color = Color.White;
        }
    }

    /// <summary>Shows the level being played in the header, its prices, its character's pictures, and the Vaze
    /// button from level 8 on.</summary>
    public void Refresh(Levels level)
    {
        ErrorPanel?.SetActive(false);
        var character = level.MySeason.MyCharecter;
        SetBottomBackgrounds(_boardPicture.Show(Art(character.WordBoardSprite, BoardArtWidth, BoardArtHeight)),
            _bottomPicture.Show(Art(character.BottomBackgroundSprite, BottomArtWidth, BottomArtHeight)));
        if (LevelLabel != null) LevelLabel.Text = LevelTitle(level);
        if (CharacterLabel != null) CharacterLabel.Text = CPersianConverter.ToPersian(level.MySeason.MyCharecter.HUDName);
        SetUpHeader(level, Inventory.GameManager.Instance?.LevelPass ?? 0);
        var board = WordRegion.instance;
        if (board != null) UpdateHintCost(board._yLanternCost, board._bLanternCost);
        if (VazeButton != null)
        {
            VazeButton.Interactable = level.LevelName >= 8;
            VazeButton.GameObject.SetActive(level.LevelName >= 8);
        }
        UpdateUI();
        // A meter that was full when the player left (or quit) blinks again when play comes back to it.
        if (level.DailyDay == null && ExtraWord.instance is { ExtraTarget: > 0 } meter && meter.ExtraProgress >= meter.ExtraTarget) VazeBlicnk();
    }

    /// <summary>Adds coins at once; the balance on screen follows a moment later, with a jingle for more than one.</summary>
    public void AddCoinAnimation(int value)
    {
        Inventory.GameManager.Instance?.IncreaseCoin(value);
    }

    private IEnumerator CoinsArrive(int value)
    {
        yield return new WaitForSeconds(0.1f);
        if (value > 1) SoundEffect.Instance?.Play(SoundEffectType.coinLoop);
        yield return new WaitForSeconds(0.1f);
        _arriving = Math.Max(0, _arriving - 1);
        if (_countDown is not { IsDone: false }) UpdateUI();
        if (value <= 1) yield break;
        InceaseCoinParticle?.Burst(Math.Min(24, 6 + value / 5));
        yield return new WaitForSeconds(0.2f);
        SoundEffect.Instance?.Play(SoundEffectType.Coins_Sit);
    }

    /// <summary>Takes coins at once when the player has them (false otherwise), then counts the balance on
    /// screen down to the new one over three seconds.</summary>
    public bool ReduceCoinAnimation(int value, bool withParticle)
    {
        var manager = Inventory.GameManager.Instance;
        if (manager == null) return false;
        _quietSpend = !withParticle;
        var paid = manager.DecreaseCoin(value); // the count-down follows from the profile's change event
        _quietSpend = false;
        return paid;
    }

    private void ShowBalance(int coins)
    {
        _displayed = coins;
        if (CoinText != null) CoinText.Text = PersianNumber.Of(coins);
    }

    /// <summary>How long the coin label takes to count down to a new balance, however many coins went.</summary>
    public const float COUNT_DOWN_SECONDS = 3f;

    private IEnumerator CountDown(int from, int to)
    {
        if (from <= to) { UpdateUI(); yield break; }
        // One coin every 3 / (from - to) seconds, paced by the time gone rather than by a wait per coin: a wait
        // ends only on a frame, so for more coins than frames waits in a row would stretch the count-down far
        // past its three seconds. Coins due within one frame go together.
        var start = Clock.Time;
        for (var shown = from; shown > to; shown = from - (int)((from - to) * (Clock.Time - start) / COUNT_DOWN_SECONDS))
        {
            ShowBalance(shown);
            yield return null;
        }
        ShowBalance(to);
        _countDown = null;
        UpdateUI();
    }

    /// <inheritdoc />
    public void AddOneCoin()
    {
        AddCoinAnimation(1);
        AdOneCoin();
    }

    /// <inheritdoc />
    public void RefreshCounters() => UpdateUI();

    /// <summary>One coin rises from the balance and fades: a key-word letter has paid.</summary>
    public void AdOneCoin()
    {
        var coin = coinPArticlePrePabe?.Invoke();
        if (coin == null) return;
        coin.Transform.LocalMoveTo(coin.Transform.LocalPosition + new System.Numerics.Vector3(0, 120, 0), 0.6f).SetEase(Ease.OutCubic);
        coin.GetComponent<Graphic>()?.FadeTo(0, 0.6f).SetEase(Ease.InQuad);
        GameObject.Destroy(coin, 0.65f);
    }

    /// <summary>The coin balance as the screen shows it right now.</summary>
    public string ShownCoins => CoinText?.Text ?? "";

    internal void OnMeterFull(int target)
    {
        VazeBlicnk();
        UpdateUI();
    }

    /// <summary>Makes the Vaze button glow and pulse while its meter is full.</summary>
    public void VazeBlicnk()
    {
        if (_vazeBlink == null) return;
        if (_vazeBlink.GameObject.ActiveSelf && _vazeBlink.GetComponent<Animation>()?.IsPlaying == true) return;
        _vazeUnderBlink?.SetActive(true);
        var animation = _vazeBlink.GetComponent<Animation>();
        animation?.Stop();
        _vazeBlink.Color = Color.White.WithAlpha(0);
        _vazeBlink.GameObject.SetActive(true);
        _vazeBlink.FadeTo(0.5f, 0.3f).OnComplete(() => animation?.Play());
    }

    /// <summary>A new extra word was accepted: it reaches the meter a moment later, as the flying copy lands.</summary>
    public void SetVazeColor(string word)
    {
        Timer.Schedule(this, 0.8f, () =>
        {
            SoundEffect.Instance?.Play(SoundEffectType.ExteraWordEffect);
            VazeImage?.ColorTo(VazeYellowColor, 0.2f);
            ExtraWord.instance?.AddNewExtraWord(word);
            UpdateUI();
        });
        Timer.Schedule(this, 1.8f, () => VazeImage?.ColorTo(VazeNormalColor, 0.2f));
    }

    internal void ShowLevelError(Levels level, string reason)
    {
        if (LevelLabel != null) LevelLabel.Text = LevelTitle(level);
        if (ErrorLabel != null)
            ErrorLabel.Text = "متأسفیم، این مرحله باز نشد.\nپرونده‌ی مرحله آسیب دیده است. لطفاً بازی را به‌روز کن.";
        ErrorPanel?.SetActive(true);
    }

    /// <summary>The level number in Persian digits followed by the shaped "مرحله" with two spaces, which end up
    /// between the number and the word once mirrored.</summary>
    public static string LevelTitle(Levels level) => level.DailyDay != null
        ? CPersianConverter.ToPersian(DAILY_TITLE)
        : PersianNumber.Of(level.LevelName) + CPersianConverter.ToPersian("مرحله  ");

    /// <summary>The header's title over a daily puzzle, which has no level number.</summary>
    public const string DAILY_TITLE = "پازل روز";

    public static void ResetStatic() => Instance = null;
}
