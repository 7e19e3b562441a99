using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The start popup of the current challenge: its name, price and three-star reward, the help page on the
/// rewards, and the start button. Whether the button starts or asks for more coins is settled when the popup
/// is filled, and it starts (and charges) once.
/// </summary>
public sealed class StartChalange : Component
{
    public const string INFO_TEXT = "چالش {0} : مرحله‌ی {1}";

    public ChalangeHelp? ChalangeHelp { get; set; }
    public CanvasGroup MainPage { get; set; } = null!;
    public CanvasGroup RewardPage { get; set; } = null!;
    public Label Info { get; set; } = null!;
    public Label EnterCoin { get; set; } = null!;
    public Label RewardCoin { get; set; } = null!;
    public Button StartButton { get; set; } = null!;
    /// <summary>The more-coins-needed popup.</summary>
    public GameObject? MoreCoinNeed { get; set; }
    public Content.Challenge? CurrentChalange { get; private set; }

    private Action? _start;

    private GameServices Services => GameServices.Of(World);

    protected override void Awake() => StartButton.OnClick += () =>
    {
        var start = _start;
        _start = null; // one entry per fill: a second tap must not charge again
        start?.Invoke();
    };

    /// <summary>Fills the popup for <paramref name="level"/>; <paramref name="action"/> starts it.</summary>
    public void Init(Action action, Content.charecters Charecter, Content.Challenge level, int challengeCost, Func<int, int> getDefaultReward)
    {
        ChalangeHelp?.init(this, getDefaultReward(1), getDefaultReward(2));
        RewardPage.Alpha = 0;
        RewardPage.Interactable = RewardPage.BlocksRaycasts = false;
        MainPage.Alpha = 1;
        MainPage.Interactable = MainPage.BlocksRaycasts = true;
        CurrentChalange = level;
        Info.Text = CPersianConverter.ToPersian(string.Format(INFO_TEXT, Charecter.Name, level.ChalangeNumber));
        EnterCoin.Text = PersianNumber.Of(challengeCost);
        RewardCoin.Text = PersianNumber.Of(getDefaultReward(2));

        var manager = Services.Manager ?? Inventory.GameManager.Instance;
        if ((manager?.GetCoin ?? 0) >= challengeCost)
            _start = () =>
            {
                if (manager?.DecreaseCoin(challengeCost) != true && challengeCost > 0) return;
                action();
                Music.instance?.Play(MusicType.Game, 1, 1);
                Services.Analytics.ChalangeCost(challengeCost);
                PopUpCanvas.wait = false;
                PopUpCanvas.Instance?.ClosePopUp(GameObject, true);
                SoundEffect.Instance?.Play(SoundEffectType.Button);
                Services.Analytics.OnStartChalangeClicked();
            };
        else
            _start = () =>
            {
                GameObject.SetActive(false);
                MoreCoinNeed?.SetActive(true);
            };
    }

    public void ChangeToReward()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Swap(MainPage, RewardPage);
    }

    public void ChangeToMain()
    {
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        Swap(RewardPage, MainPage);
    }

    private static void Swap(CanvasGroup from, CanvasGroup to)
    {
        from.Interactable = from.BlocksRaycasts = false;
        to.Interactable = to.BlocksRaycasts = true;
        from.FadeTo(0, 0.3f);
        to.FadeTo(1, 0.3f);
    }
}

/// <summary>The start popup's help page: what one, two and three stars bring.</summary>
public sealed class ChalangeHelp : Component
{
    public const string HELP_TEXT =
        "۱. یک ستاره یعنی باختی! اما می‌توانی\nیک ویدیو ببینی و ورودی‌ات را پس بگیری!\n\n۲. دو ستاره: {0} سکه\n\n۳. سه ستاره: {1} سکه";

    public Label Text { get; set; } = null!;
    public StartChalange? _startChalange { get; private set; }

    public void init(StartChalange startChalange, int twoStarReward, int threeStarReward)
    {
        _startChalange = startChalange;
        Text.Text = string.Format(HELP_TEXT, PersianNumber.Of(twoStarReward), PersianNumber.Of(threeStarReward));
    }
}
