using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Story;

/// <summary>The question before an episode's pack is fetched: its size, and a button that downloads it.</summary>
public sealed class DownLoadAsset : Component
{
    /// <summary>"حجم : {0} مگابایت", stored already shaped.</summary>
    public static readonly string SIZE_FORMAT = "ﺖﯾﺎﺑﺎﮕﻣ {0} : ﻢﺠﺣ";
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
        if (_sizeText != null)
            _sizeText.Text = sizeValue < 0
                ? CPersianConverter.ToPersian(UNKNOWN_SIZE)
                : SIZE_FORMAT.Replace("{0}", PersianNumber.Grouped(Math.Round((decimal)sizeValue, 1)));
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
