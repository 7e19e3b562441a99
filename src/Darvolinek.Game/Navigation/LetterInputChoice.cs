using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>The settings' button that says how the wheel takes letters and, pressed, moves to the next way:
/// dragging and tapping, dragging only, tapping only.</summary>
public sealed class LetterInputChoice : Component
{
    /// <summary>What the button says for each way, in the order a press moves through them.</summary>
    public static readonly IReadOnlyDictionary<ELetterInput, string> Captions = new Dictionary<ELetterInput, string>
    {
        [ELetterInput.Both] = "کشیدن و ضربه",
        [ELetterInput.Drag] = "فقط کشیدن",
        [ELetterInput.Tap] = "فقط ضربه",
    };

    public Button Button { get; set; } = null!;
    public Label Caption { get; set; } = null!;

    protected override void Awake() => Button.OnClick += Next;

    // Shown afresh each time the settings open: another install's choice may have been restored meanwhile.
    protected override void OnEnable() => Show();

    /// <summary>The next way of taking letters, stored at once.</summary>
    public void Next()
    {
        LetterInput.Mode = LetterInput.Mode switch
        {
            ELetterInput.Both => ELetterInput.Drag,
            ELetterInput.Drag => ELetterInput.Tap,
            _ => ELetterInput.Both,
        };
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Show();
    }

    private void Show() => Caption.Text = CPersianConverter.ToPersian(Captions[LetterInput.Mode]);
}
