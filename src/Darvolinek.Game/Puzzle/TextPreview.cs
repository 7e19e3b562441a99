using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The word preview above the wheel: spells the selected letters while the finger is down, then shows the
/// verdict's colour (and, in the early levels, a short message) while the drag line fades out. Its label always
/// holds the shaped form of the selection, and that text is what the board judges.
/// </summary>
/// <summary>What the board said of the last word, as the preview shows it by shape and word besides colour.</summary>
public enum EVerdict
{
    /// <summary>No verdict shown.</summary>
    None,
    /// <summary>A new answer (a key word too).</summary>
    Right,
    /// <summary>Found already, in this level or an earlier one.</summary>
    Found,
    /// <summary>A new extra word.</summary>
    Extra,
    /// <summary>No word of the level.</summary>
    Wrong,
}

public class TextPreview : Component
{
    /// <summary>Extra room beside the label on the coloured backing, in canvas units.</summary>
    public const float BackingPadding = 100;

    /// <summary>The single preview of the scene, or null.</summary>
    public static TextPreview? instance { get; private set; }

    /// <summary>Told about every new extra word the preview shows (the gameplay screen's Vaze button listens).</summary>
    public event Action<string>? OnExtraWord;

    private Random _random => GameServices.Of(World).Random;

    /// <summary>The wheel's letters in slot order, upper-cased (which leaves Persian letters as they are).</summary>
    public string word { get; set; } = "";
    /// <summary>The label showing the word.</summary>
    public Label text { get; set; } = null!;
    /// <summary>The preview's root, shown only while there is text.</summary>
    public GameObject content { get; set; } = null!;
    /// <summary>The coloured backing behind the label.</summary>
    public Image BackgroundImage { get; set; } = null!;
    /// <summary>The backing's rectangle; its width follows the label.</summary>
    public RectTransform backgroundRT { get; set; } = null!;
    /// <summary>Fades <see cref="content"/> with the drag line.</summary>
    public CanvasGroup canvasGroup { get; set; } = null!;

    /// <summary>Backing of a new answer.</summary>
    public Color answerColor { get; set; } = Color.FromHex("#4caf6a");
    /// <summary>Backing of a new extra word.</summary>
    public Color validColor { get; set; } = Color.FromHex("#3aa6a0");
    /// <summary>Backing of a wrong word.</summary>
    public Color wrongColor { get; set; } = Color.FromHex("#d9534f");
    /// <summary>Backing of an extra word found in an earlier level.</summary>
    public Color repead2 { get; set; } = Color.FromHex("#9b6bc3");
    /// <summary>Backing of a word already found in this level.</summary>
    public Color existColor { get; set; } = Color.FromHex("#e0a526");
    /// <summary>Backing while a word is being formed.</summary>
    public Color defaultColor { get; set; } = Color.FromHex("#f59b3c");
    /// <summary>Backing of a new key word of the story.</summary>
    public Color keyStoreColor { get; set; } = Color.FromHex("#b0468c");

    /// <summary>"Already found".</summary>
    public Image? Massage1Image { get; set; }
    /// <summary>"Wrong word".</summary>
    public Image? Massage2Image { get; set; }
    /// <summary>"Found in an earlier level".</summary>
    public Image? Massage3Image { get; set; }
    public Animation? Massage1Animation { get; set; }
    public Animation? Massage2Animation { get; set; }
    public Animation? Massage3Animation { get; set; }

    /// <summary>True in the main game (false in a twin that has no messages or extra words).</summary>
    public bool IsNormalGame { get; set; } = true;
    /// <summary>Messages on; the board sets it for the early levels.</summary>
    public bool HaveMassage { get; set; }
    /// <summary>Run once an answer is found while messages are on (a tutorial waiting for that word).</summary>
    public Action? EndTutorial { get; set; }
    /// <summary>The flying-copy template: makes one copy under the given parent; its label gets the word.</summary>
    public Func<GameObject, GameObject>? Fly { get; set; }
    /// <summary>Where flying copies are made.</summary>
    public GameObject? FlyRoot { get; set; }
    /// <summary>The sounds a new selection picks one of.</summary>
    public SoundEffectType[] soundEffectTypes { get; } =
    {
        SoundEffectType.Letter1, SoundEffectType.Letter2, SoundEffectType.Letter3,
        SoundEffectType.Letter4, SoundEffectType.Letter5, SoundEffectType.Letter6,
    };
    /// <summary>The last verdict was a new extra word: its flying copy has taken the preview's place.</summary>
    public bool IsValidWord { get; private set; }

    /// <summary>The verdict on show; <see cref="EVerdict.None"/> while a word is being formed.</summary>
    public EVerdict Verdict { get; private set; }
    /// <summary>The verdict's icon at the preview's end: a circle with a tick, a square with two bars, a star with a
    /// plus, a diamond with a cross.</summary>
    public Image? VerdictIcon { get; set; }
    /// <summary>The verdict's short word beside the preview, and its pill.</summary>
    public Label? VerdictWord { get; set; }
    public GameObject? VerdictWordPill { get; set; }
    /// <summary>The icon of each verdict.</summary>
    public Func<EVerdict, Sprite?> VerdictSprites { get; set; } = _ => null;

    /// <summary>The short word of each verdict.</summary>
    public static string VerdictText(EVerdict verdict) => verdict switch
    {
        EVerdict.Right => "درست",
        EVerdict.Found => "تکراری",
        EVerdict.Extra => "اضافه",
        EVerdict.Wrong => "اشتباه",
        _ => "",
    };
    /// <summary>The drag line whose fade the preview follows.</summary>
    public LineDrawer? lineDrawer { get; set; }

    // A twin (the challenge's preview) publishes itself under its own name, not as the main game's preview.
    protected override void Awake()
    {
        if (GetType() == typeof(TextPreview)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var opacity = (lineDrawer ?? LineDrawer.instance)?.ColorOpacity ?? 0;
        var fade = IsValidWord ? 0 : opacity < 0.5f ? Math.Max(0, 2 * opacity) : 1;
        canvasGroup.Alpha = fade;
        if (fade <= 0) text.Text = "";
        if (text.Text.Length == 0 && content.ActiveSelf) content.SetActive(false);
    }

    /// <summary>Spells the letters of <see cref="word"/> at the listed slots, in list order, in shaped form, and
    /// widens the backing to fit.</summary>
    public void SetIndexes(List<int> list)
    {
        PlaySound(soundEffectTypes[_random.Next(soundEffectTypes.Length)]);
        // A new word is being formed: the last word's verdict no longer applies to what the preview shows.
        IsValidWord = false;
        BackgroundImage.Color = defaultColor;
        ShowVerdict(EVerdict.None);
        var letters = new string(list.Where(k => k >= 0 && k < word.Length).Select(k => word[k]).ToArray());
        SetText(CPersianConverter.ToPersian(letters));
    }

    /// <summary>Shows the preview when <paramref name="b"/> is true and there is text; hides it otherwise.</summary>
    public void SetActive(bool b) => content.SetActive(b && text.Text.Length > 0);

    /// <summary>Puts a text on the label as it is, and fits the backing's width to it.</summary>
    public void SetText(string value)
    {
        text.Text = value;
        backgroundRT.SizeDelta = new Vector2(text.PreferredWidth + BackingPadding, backgroundRT.SizeDelta.Y);
    }

    /// <summary>The label's text: the shaped form of the selection.</summary>
    public string GetText() => text.Text;

    /// <summary>Verdict: a new answer.</summary>
    public void SetAnswerColor() => SetFoundColor(answerColor);

    /// <summary>Verdict: a new key word of the story.</summary>
    public void SetKeyStoreColor() => SetFoundColor(keyStoreColor);

    /// <summary>Verdict: a new extra word. In the main game a copy of the word flies off from the preview and the
    /// gameplay screen is told (<see cref="OnExtraWord"/>).</summary>
    public void SetValidColor(string word)
    {
        IsValidWord = true;
        if (IsNormalGame)
        {
            if (HaveMassage)
            {
                Show(Massage1Image, false);
                Show(Massage2Image, false);
            }
            MakeFlyingCopy();
            OnExtraWord?.Invoke(word);
        }
        BackgroundImage.Color = validColor;
        ShowVerdict(EVerdict.Extra);
    }

    /// <summary>Verdict: a wrong word.</summary>
    public void SetWrongColor()
    {
        IsValidWord = false;
        PlaySound(SoundEffectType.WorngAnswer);
        if (IsNormalGame && HaveMassage) ShowOnly(Massage2Image, Massage2Animation);
        BackgroundImage.Color = wrongColor;
        ShowVerdict(EVerdict.Wrong);
    }

    /// <summary>Verdict: an extra word already found in an earlier level. Its message shows whether or not
    /// messages are on.</summary>
    public void SetRepead2Color()
    {
        IsValidWord = false;
        PlaySound(SoundEffectType.RepeatedWord);
        if (IsNormalGame) ShowOnly(Massage3Image, Massage3Animation);
        BackgroundImage.Color = repead2;
        ShowVerdict(EVerdict.Found);
    }

    /// <summary>Verdict: a word already found in this level.</summary>
    public void SetExistColor()
    {
        IsValidWord = false;
        PlaySound(SoundEffectType.RepeatedWord);
        if (IsNormalGame && HaveMassage) ShowOnly(Massage1Image, Massage1Animation);
        BackgroundImage.Color = existColor;
        ShowVerdict(EVerdict.Found);
    }

    /// <summary>No verdict: every message hidden, the plain backing.</summary>
    public void SetDefaultColor()
    {
        IsValidWord = false;
        Show(Massage1Image, false);
        Show(Massage2Image, false);
        Show(Massage3Image, false);
        BackgroundImage.Color = defaultColor;
        ShowVerdict(EVerdict.None);
    }

    /// <summary>Does nothing; the preview fades with the drag line.</summary>
    public void FadeIn() { }

    /// <summary>Does nothing; the preview fades with the drag line.</summary>
    public void FadeOut() { }

    /// <summary>Forgets the published instance and the extra-word listener.</summary>
    public static void ResetStatic()
    {
        instance = null;
    }

    private void SetFoundColor(Color backing)
    {
        IsValidWord = false;
        if (IsNormalGame && HaveMassage)
        {
            Show(Massage1Image, false);
            Show(Massage2Image, false);
            EndTutorial?.Invoke();
        }
        BackgroundImage.Color = backing;
        ShowVerdict(EVerdict.Right);
    }

    // The icon and the word go with the colour, so that a verdict reads without it.
    private void ShowVerdict(EVerdict verdict)
    {
        Verdict = verdict;
        var sprite = verdict == EVerdict.None ? null : VerdictSprites(verdict);
        if (VerdictIcon != null)
        {
            VerdictIcon.Sprite = sprite;
            VerdictIcon.GameObject.SetActive(sprite != null);
        }
        if (VerdictWord != null && VerdictWordPill != null)
        {
            VerdictWord.Text = CPersianConverter.ToPersian(VerdictText(verdict));
            VerdictWordPill.SetActive(verdict != EVerdict.None);
            VerdictWordPill.Transform.SizeDelta = new Vector2(VerdictWord.PreferredWidth + 44, VerdictWordPill.Transform.SizeDelta.Y);
        }
    }

    private void ShowOnly(Image? message, Animation? animation)
    {
        foreach (var m in new[] { Massage1Image, Massage2Image, Massage3Image })
            if (m != message) Show(m, false);
        Show(message, true);
        animation?.Play();
    }

    private static void Show(Image? message, bool shown) => message?.GameObject.SetActive(shown);

    private void MakeFlyingCopy()
    {
        if (Fly == null || FlyRoot == null) return;
        var copy = Fly(FlyRoot);
        copy.Transform.Size = backgroundRT.Size;
        var from = backgroundRT.Position;
        copy.Transform.Position = from;
        var label = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text.Text;
        if (copy.Find("Body/VerdictIcon")?.GetComponent<Image>() is { } icon) icon.Sprite = VerdictSprites(EVerdict.Extra);
        GameObject.Destroy(copy, 1f);
    }

    private static void PlaySound(SoundEffectType type) => SoundEffect.Instance?.Play(type, 1f);
}
