using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The start panel between the main menu and the character panel. It owns the full-screen character scenes
/// and the default figure behind the menus, which the character and level panels switch as the player browses.
/// </summary>
public sealed class StartPanel : Component
{
    public static StartPanel? Instance { get; private set; }

    public GameObject? PreviosPanel { get; set; }
    public StartCharecter? StartCharecterPanel { get; set; }
    public Button? ContinuOFStartCharecterButton { get; set; }
    /// <summary>One full-screen background per character, in character order.</summary>
    public IReadOnlyList<Image> BackGrounds { get; set; } = Array.Empty<Image>();
    /// <summary>A character's scene picture, loaded when first shown; its challenge picture.</summary>
    public Func<int, Sprite?> SceneOf { get; set; } = _ => null;
    public Func<int, Sprite?> ChalangeSceneOf { get; set; } = _ => null;
    public GameObject? GrandMa { get; set; }
    public GameObject? GameCharectersPanel { get; set; }
    public GameObject? EndGamePanel { get; set; }
    /// <summary>Editor values; the code never sets them.</summary>
    public int CurrentCharecter { get; set; }
    public int CurrentSeason { get; set; }
    public int Currentlevel { get; set; } = 1;
    /// <summary>Plays a character's introduction before its first level and then starts it, hiding the given panel.</summary>
    public Action<Levels, GameObject>? ShowIntroduction { get; set; }

    private Action? _introContinue;
    // One character's scene at a time: showing another unloads the one before.
    private readonly Art.PictureSlot _scene = new();
    private static readonly Color GrayTint = new(0.45f, 0.45f, 0.45f);

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        Music.instance?.Play(MusicType.Rain, 1, 1);
        SetGrandMa();
        SetBackPanel();
    }

    /// <summary>The one thing the introduction's continue button does from now on (earlier ones are dropped).</summary>
    public void SetIntroductionContinue(Action action) => _introContinue = action;

    /// <summary>The introduction's continue button.</summary>
    public void ContinueIntroduction() => _introContinue?.Invoke();

    public void SetGrandMa()
    {
        foreach (var b in BackGrounds) b.GameObject.SetActive(false);
        GrandMa?.SetActive(true);
    }

    public void DesableBackGround() => GrandMa?.SetActive(false);

    /// <summary>Shows the scene of character <paramref name="CharecterNumber"/>, gray when <paramref name="Gray"/>.</summary>
    public void SetBackGround(int CharecterNumber, bool Gray)
    {
        if (CharecterNumber < 0 || CharecterNumber >= BackGrounds.Count) return;
        foreach (var b in BackGrounds) b.GameObject.SetActive(false);
        var bg = BackGrounds[CharecterNumber];
        bg.Sprite = _scene.Show(bg.Sprite ?? SceneOf(CharecterNumber));
        bg.Color = Gray ? GrayTint : Color.White;
        bg.GameObject.SetActive(true);
    }

    public void SetChalangeBackGround(int index)
    {
        GrandMa?.SetActive(false);
        foreach (var b in BackGrounds) b.GameObject.SetActive(false);
        if (index < 0 || index >= BackGrounds.Count) return;
        var bg = BackGrounds[index];
        bg.Sprite = _scene.Show(ChalangeSceneOf(index) ?? SceneOf(index));
        bg.Color = Color.White;
        bg.GameObject.SetActive(true);
    }

    /// <summary>Gives the first shown background its normal picture again.</summary>
    public void SetMaterials()
    {
        for (var i = 0; i < BackGrounds.Count; i++)
        {
            if (!BackGrounds[i].GameObject.ActiveSelf) continue;
            BackGrounds[i].Sprite = _scene.Show(SceneOf(i));
            BackGrounds[i].Color = Color.White;
            return;
        }
    }

    /// <summary>One frame later: this panel is current, and the back key returns to <see cref="PreviosPanel"/>.</summary>
    public void SetBackPanel() => StartRoutine(NextFrame(() =>
    {
        PopUpCanvas.Instance?.SetCurrentPanel(GameObject);
        PopUpCanvas.Instance?.SetPreviosPanel(PreviosPanel);
    }));

    private static System.Collections.IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    public void OnCharactersButtonClicked()
    {
        GameCharectersPanel?.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>On with the player's level, through the character's introduction when it is the character's first.</summary>
    public void OnContinue()
    {
        if (CurrentCharecter > 2)
        {
            EndGamePanel?.SetActive(true);
            return;
        }
        var manager = GameManager.Instance;
        var level = manager?.GetNextLevel();
        if (level == null)
        {
            EndGamePanel?.SetActive(true);
            return;
        }
        var c = manager!.CurrentCharecterIndex;
        if (manager.CurrentLevelIndex == 1 && manager.CurrentSeasonIndex == 0 && !manager.IsCharecterStart(c) && ShowIntroduction != null)
            ShowIntroduction(level, GameObject);
        else NavigationFlow.PlayLevel(level, GameObject);
    }

    public static void ResetStatic() => Instance = null;
}
