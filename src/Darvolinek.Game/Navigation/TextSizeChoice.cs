using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>The player's text size, normal or large, kept in the store under "TextSize": every label of the
/// world grows with it, and the board's letters fill more of their squares.</summary>
public static class TextSize
{
    /// <summary>Preference key: 1 for large text.</summary>
    public const string KEY = "TextSize";
    /// <summary>How much larger large text is.</summary>
    public const float LARGE_SCALE = 1.2f;

    /// <summary>Large text is chosen.</summary>
    public static bool Large
    {
        get => PlayerPrefs.GetInt(KEY, 0) == 1;
        set => PlayerPrefs.SetInt(KEY, value ? 1 : 0);
    }

    /// <summary>Puts the stored choice on <paramref name="world"/>.</summary>
    public static void Apply(World world) => world.TextScale = Large ? LARGE_SCALE : 1f;
}

/// <summary>The settings' button that names the text size and, pressed, switches it.</summary>
public sealed class TextSizeChoice : Component
{
    public const string NORMAL = "معمولی";
    public const string LARGE = "درشت";

    public Button Button { get; set; } = null!;
    public Label Caption { get; set; } = null!;

    protected override void Awake() => Button.OnClick += Switch;

    protected override void OnEnable() => Show();

    /// <summary>Switches between normal and large text, on screen at once.</summary>
    public void Switch()
    {
        TextSize.Large = !TextSize.Large;
        TextSize.Apply(World);
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Show();
    }

    private void Show() => Caption.Text = CPersianConverter.ToPersian(TextSize.Large ? LARGE : NORMAL);
}
