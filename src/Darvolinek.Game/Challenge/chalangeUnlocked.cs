using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>The popup that announces a character's challenges are open, and leads straight to their list.</summary>
#pragma warning disable CS8981 // the game's own name for it, lower case and all
public sealed class chalangeUnlocked : Component
#pragma warning restore CS8981
{
    public const string INFO_TEXT = "چالش‌های {0} باز شد!";

    public Label Info { get; set; } = null!;
    public Button button { get; set; } = null!;
    public GameObject? BackPanel { get; set; }
    /// <summary>The gameplay panel the popup was opened over.</summary>
    public GameObject? Game { get; set; }
    public ParticleEmitter? sparkle { get; set; }
    /// <summary>The challenge list (its static is only set once it has been shown).</summary>
    public ChalangePanel? List { get; set; }

    private int _index;

    protected override void Awake() => button.OnClick += GoToList;

    protected override void OnEnable()
    {
        if (sparkle != null) sparkle.Emitting = true;
    }

    protected override void OnDisable()
    {
        if (sparkle != null) sparkle.Emitting = false;
    }

    /// <summary>Fills the popup for character <paramref name="index"/>.</summary>
    public void Init(int index)
    {
        _index = index;
        if (GetComponent<TweenFade>() is { } fade) fade.CanBackWithBackPanel = false;
        var name = Inventory.GameManager.Instance?.Charecters.ElementAtOrDefault(index)?.HUDName ?? "";
        Info.Text = CPersianConverter.ToPersian(string.Format(INFO_TEXT, name));
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0;
            Timer.Schedule(this, 1f, () => group.Alpha = 1);
        }
    }

    private void GoToList()
    {
        GameObject.SetActive(false);
        BackPanel?.SetActive(false);
        Game?.SetActive(false);
        PopUpCanvas.wait = false;
        PopUpCanvas.IsEndOfGame = false;
        (List ?? ChalangePanel.instance)?.OpenThisChalange(_index);
    }

    /// <summary>Allows the back key again and closes the popup.</summary>
    public void Back()
    {
        var fade = GetComponent<TweenFade>();
        if (fade == null) return;
        fade.CanBackWithBackPanel = true;
        fade.Back();
    }
}
