using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Story;

/// <summary>The question before an episode's pack is fetched: its size, and a button that downloads it.</summary>
public sealed class DownLoadAsset : Component
{
    /// <summary>"حجم : {0} مگابایت": the pack's size (shaped when it is filled in, so that the colon and the
    /// number are drawn where a reader expects them).</summary>
    public const string SIZE_FORMAT = "حجم : {0} مگابایت";
    /// <summary>"حجم : {0} کیلوبایت": a pack under a megabyte.</summary>
    public const string KILOBYTES_FORMAT = "حجم : {0} کیلوبایت";
    /// <summary>What the size label says when the game does not know the pack's size.</summary>
    public const string UNKNOWN_SIZE = "حجم : نامعلوم";
    /// <summary>Seconds of the closing fade.</summary>
    public const float CLOSE_TIME = 0.25f;

    public Button? DownloadBtn { get; set; }
    public Label? _sizeText { get; set; }
    /// <summary>The popup's fade group.</summary>
    public CanvasGroup? Group { get; set; }
    /// <summary>True while the popup is open (the back key is then the popup's).</summary>
    public static bool IsEnable
    {
        get => PopUpCanvas.IsDownloadPopUpShown;
        private set => PopUpCanvas.IsDownloadPopUpShown = value;
    }
    /// <summary>Closing has started.</summary>
    public bool Backed { get; private set; }

    private Action? _onDownload;

    protected override void Awake()
    {
        if (DownloadBtn != null) DownloadBtn.OnClick += () => _onDownload?.Invoke();
    }

    /// <summary>Opens the popup for a pack of <paramref name="sizeValue"/> megabytes (below 0: not known).</summary>
    public void Initialize(float sizeValue, Action onDownload)
    {
        SoundEffect.Instance?.Play(SoundEffectType.OpenWindow);
        IsEnable = true;
        Backed = false;
        if (_sizeText != null) _sizeText.Text = SizeText(sizeValue);
        _onDownload = onDownload;
        GameObject.SetActive(true);
        if (Group != null)
        {
            World.Tweens.KillAll(Group);
            Group.Alpha = 0;
            Group.Interactable = true;
            Group.FadeTo(1, CLOSE_TIME);
        }
    }

    /// <summary>What the size label says for a pack of <paramref name="megabytes"/> (below 0: not known). A pack under
    /// a megabyte is given in kilobytes: a whole number, since a decimal mark beside the colon is drawn out of
    /// place in a right-to-left line.</summary>
    public static string SizeText(float megabytes)
    {
        if (megabytes < 0) return CPersianConverter.ToPersian(UNKNOWN_SIZE);
        if (megabytes < 1)
            return CPersianConverter.ToPersian(string.Format(System.Globalization.CultureInfo.InvariantCulture, KILOBYTES_FORMAT,
                PersianNumber.Of(Math.Max(1, (int)Math.Round(megabytes * 1024)))));
        return CPersianConverter.ToPersian(string.Format(System.Globalization.CultureInfo.InvariantCulture, SIZE_FORMAT,
            PersianNumber.Of((int)Math.Round(megabytes))));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back)) Back();
    }

    /// <summary>Closes the popup, once per opening.</summary>
    public void Back()
    {
        if (Backed) return;
        Backed = true;
        SoundEffect.Instance?.Play(SoundEffectType.CloseWindow);
        IsEnable = false;
        if (Group == null || !IsActiveAndEnabled)
        {
            GameObject.SetActive(false);
            return;
        }
        Group.Interactable = false;
        Group.FadeTo(0, CLOSE_TIME).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        if (!Backed) IsEnable = false;
    }
}
