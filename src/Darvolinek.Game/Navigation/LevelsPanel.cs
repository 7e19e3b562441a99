using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The level buttons of the season on screen: played levels replay, the player's level plays, later ones are
/// locked. A button is made by <see cref="Template"/> under <see cref="Root"/>: the object with the button, its
/// child 0 the label and child 1 the image.
/// </summary>
public sealed class LevelsPanel : Component
{
    /// <summary>What follows the level number on a button: "مرحله" in display form.</summary>
    public const string LEVEL_SUFFIX = " ﻪﻠﺣﺮﻣ";

    /// <summary>The level panel on screen; set when it is shown.</summary>
    public static LevelsPanel? Instance { get; private set; }

    /// <summary>The buttons made for the shown season, in level order.</summary>
    public List<Button> LevelButtons { get; } = new();
    /// <summary>Makes one level button under the given parent.</summary>
    public Func<GameObject, GameObject>? Template { get; set; }
    /// <summary>The parent of the level buttons.</summary>
    public GameObject? Root { get; set; }
    public Sprite? ResetGameSprite { get; set; }
    public Sprite? PlaySprite { get; set; }
    public Sprite? LockedSprite { get; set; }
    /// <summary>The label colour of the player's level.</summary>
    public Color CurrentColor { get; set; } = Color.FromHex("#fff27a");
    /// <summary>The ring around the player's level's label, so it stands out from the others.</summary>
    public Color CurrentOutline { get; set; } = Color.FromHex("#fff4c2");
    /// <summary>The panel hidden when a level starts from here; the season panel when not set.</summary>
    public GameObject? SeasonPanel { get; set; }
    /// <summary>Plays a character's introduction before its first level and then starts it, hiding the given
    /// panel. Until the introduction exists the level starts at once.</summary>
    public Action<Levels, GameObject>? ShowIntroduction { get; set; }

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the buttons of <paramref name="levels"/>: levels before <paramref name="ShowId"/> (1-based)
    /// replay, level <paramref name="ShowId"/> is the player's, later ones are locked.</summary>
    public void SetLevelButtons(IReadOnlyList<Levels> levels, int ShowId)
    {
        foreach (var b in LevelButtons) GameObject.Destroy(b.GameObject);
        LevelButtons.Clear();
        if (Template == null || Root == null) return;
        for (var i = 1; i <= levels.Count; i++)
        {
            var level = levels[i - 1];
            var obj = Template(Root);
            obj.Name = "Level" + i;
            var label = obj.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
            var image = obj.Transform.GetChild(1).GameObject.GetComponent<Image>()!;
            var button = obj.GetComponent<Button>()!;
            if (i > ShowId)
            {
                button.Interactable = false;
                image.Sprite = LockedSprite;
                label.FadeTo(0.5f, 0.1f);
            }
            else if (i == ShowId)
            {
                image.Sprite = PlaySprite;
                label.Color = CurrentColor;
                label.Outline = CurrentOutline;
                label.OutlineWidth = 3f;
            }
            else image.Sprite = ResetGameSprite;
            label.Text = PersianNumber.Of(level.LevelName) + LEVEL_SUFFIX;
            LevelButtons.Add(button);
            button.OnClick += () => OnLevel(level);
        }
    }

    private void OnLevel(Levels level)
    {
        var from = SeasonPanel ?? SeasonsPanel.instance?.GameObject ?? GameObject;
        // Playing a level forgets the character the panel showed last; the next opening follows the player.
        if (S_CharecterPanel.Instance is { } charecters) charecters.lastIndexPlayed = -1;
        if (level.levelID != 0 || level.SessonID != 0 || GameManager.Instance?.IsCharecterStart(level.charecterID) != false)
        {
            SoundEffect.Instance?.Play(SoundEffectType.Button);
            NavigationFlow.PlayLevel(level, from);
        }
        else if (ShowIntroduction != null) ShowIntroduction(level, from);
        else NavigationFlow.PlayLevel(level, from);
    }
}
