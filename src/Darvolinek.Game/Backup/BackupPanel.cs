using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Backup;

/// <summary>
/// The settings' backup window. With a shared server: a code for this install's progress, and a box for the code
/// of another's. With only the game's own server: the backup written to a file of a fixed name, and read back from
/// there (the desktop has no file picker, and one place that the window names is the simplest thing to find).
/// A backup that verifies is put before the player first; one that would go back from this install's progress
/// is asked about a second time, louder; only then is it restored and the game built again on it.
/// </summary>
public sealed class BackupPanel : Component
{
    public Label? Message { get; set; }
    public Label? Code { get; set; }
    public InputField? CodeBox { get; set; }
    /// <summary>The code mode's controls, shown with a shared server.</summary>
    public GameObject? CodeRows { get; set; }
    /// <summary>The file mode's controls, shown with only the game's own server.</summary>
    public GameObject? FileRows { get; set; }
    public GameObject? Confirm { get; set; }
    public Label? ConfirmText { get; set; }
    public GameObject? Warning { get; set; }
    public Label? WarningText { get; set; }
    public PopUpCanvas? PopUps { get; set; }

    private BackupFlow? _flow;
    private RestoreOffer? _offer;
    private bool _busy;

    /// <summary>The flow this window works through.</summary>
    public BackupFlow Flow => _flow ??= new BackupFlow(GameServices.Of(World), World);

    protected override void OnEnable()
    {
        var codes = Flow.UsesCodes;
        CodeRows?.SetActive(codes);
        FileRows?.SetActive(!codes);
        if (Code != null) Code.Text = "";
        Say(codes ? BackupTexts.CODE_INTRO : string.Format(BackupTexts.FILE_INTRO, Flow.FilePath));
    }

    /// <summary>Makes a code for this install's progress.</summary>
    public void MakeCode()
    {
        if (!BeginWork()) return;
        Say(BackupTexts.WORKING);
        Flow.Upload((code, message) =>
        {
            _busy = false;
            if (Code != null) Code.Text = code ?? "";
            Say(message);
        });
    }

    /// <summary>Fetches and checks the typed code's backup.</summary>
    public void RestoreCode()
    {
        if (!BeginWork()) return;
        Say(BackupTexts.WORKING);
        Flow.Fetch(CodeBox?.Text ?? "", Offered);
    }

    /// <summary>Writes this install's progress to the backup file.</summary>
    public void Export()
    {
        if (!BeginWork()) return;
        Say(BackupTexts.WORKING);
        Flow.Export((_, message) =>
        {
            _busy = false;
            Say(message);
        });
    }

    /// <summary>Reads and checks the backup file.</summary>
    public void Import()
    {
        if (!BeginWork()) return;
        Say(BackupTexts.WORKING);
        Flow.Import(Offered);
    }

    /// <summary>The first yes: a backup behind this install asks again, louder; any other is restored.</summary>
    public void ConfirmYes()
    {
        if (_offer == null) return;
        Close(Confirm);
        if (_offer.LowersProgress)
        {
            if (WarningText != null) WarningText.Text = Shape(BackupFlow.Warning(_offer));
            Warning?.SetActive(true);
            return;
        }
        Restore();
    }

    /// <summary>The second yes, to a backup behind this install.</summary>
    public void WarningYes()
    {
        Close(Warning);
        Restore();
    }

    /// <summary>A no to either question: nothing changes.</summary>
    public void No()
    {
        _offer = null;
        Close(Confirm);
        Close(Warning);
        Say(BackupTexts.KEPT);
    }

    private void Offered(RestoreOffer? offer, string? refusal)
    {
        _busy = false;
        if (offer == null)
        {
            Say(refusal ?? BackupTexts.NO_SERVER);
            return;
        }
        _offer = offer;
        if (ConfirmText != null) ConfirmText.Text = Shape(BackupFlow.Question(offer));
        Confirm?.SetActive(true);
    }

    private void Restore()
    {
        var offer = _offer;
        _offer = null;
        if (offer == null) return;
        // Said before the world is built again: a host that rebuilds it replaces this window with a fresh one.
        var restarts = GameServices.Of(World).RestartWorld != null;
        Say(restarts ? BackupTexts.RESTORED : BackupTexts.RESTORED_REOPEN);
        if (!Flow.Restore(offer)) Say(BackupTexts.NOT_RESTORED);
    }

    private bool BeginWork()
    {
        if (_busy) return false;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        _busy = true;
        return true;
    }

    private void Close(GameObject? popup)
    {
        if (popup is { ActiveSelf: true })
        {
            if (PopUps != null) PopUps.ClosePopUp(popup, true);
            else popup.SetActive(false);
        }
    }

    private void Say(string text)
    {
        if (Message != null) Message.Text = Shape(text);
    }

    /// <summary>Persian lines shaped, lines of a path or a code as they are.</summary>
    internal static string Shape(string text) =>
        string.Join("\n", text.Split('\n').Select(line => line.Any(c => c is >= '\u0600' and <= '\u06FF') ? CPersianConverter.ToPersian(line) : line));
}
