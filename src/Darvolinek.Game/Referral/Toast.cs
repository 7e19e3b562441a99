using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Referral;

/// <summary>
/// A short note near the bottom of the screen that comes, stays a moment and goes by itself ("copied"). It takes
/// no touches, so nothing under it waits for it; a new note replaces the one showing.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>Seconds a note stays fully shown.</summary>
    public const float SHOW_TIME = 2.6f;
    /// <summary>Seconds it takes to come and to go.</summary>
    public const float FADE_TIME = 0.25f;

    private float _age;

    /// <summary>Where the note's text goes (shaped here).</summary>
    public Label? text { get; set; }
    /// <summary>The fade over the note.</summary>
    public CanvasGroup? group { get; set; }

    /// <summary>The note showing (unshaped), or null.</summary>
    public string? Message { get; private set; }

    /// <summary>Shows <paramref name="message"/> (plain Persian; shaped here).</summary>
    public void Show(string message)
    {
        Message = message;
        // A paragraph label lays out and shapes its own lines; a plain one is given the shaped line.
        if (text != null) text.Text = text is RTL ? message : CPersianConverter.ToPersian(message);
        _age = 0;
        if (group != null) group.Alpha = 0;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Clock.UnscaledDeltaTime;
        var total = FADE_TIME * 2 + SHOW_TIME;
        if (_age >= total)
        {
            Message = null;
            GameObject.SetActive(false);
            return;
        }
        if (group != null) group.Alpha = Math.Min(1, Math.Min(_age, total - _age) / FADE_TIME);
    }
}
