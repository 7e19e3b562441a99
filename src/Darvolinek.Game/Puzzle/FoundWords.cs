using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The found-word list, opened from the gameplay screen: this level's extra words found so far, or every word
/// found in the levels of the character being played, filtered by what the player types in its search box.
/// </summary>
public sealed class FoundWords : Component
{
    public const string TITLE = "واژه‌های پیدا شده";
    public const string THIS_LEVEL = "این مرحله";
    public const string ALL_WORDS = "همهٔ واژه‌ها";
    public const string NONE_YET = "هنوز واژه‌ای پیدا نشده";
    public const string NONE_MATCH = "واژه‌ای با این حروف نیست";
    /// <summary>"{0} واژه", with the count in Persian digits.</summary>
    public const string COUNT = "{0} واژه";

    /// <summary>Shows the character's words rather than the level's extra words.</summary>
    public bool ShowsAll { get; private set; }
    /// <summary>The words on show, in shaped form, in the order found.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public InputField Search { get; set; } = null!;
    public Button LevelTab { get; set; } = null!;
    public Button AllTab { get; set; } = null!;
    public Label CountLabel { get; set; } = null!;
    public Label EmptyLabel { get; set; } = null!;
    public RectTransform ListContent { get; set; } = null!;
    public ScrollRect? Scroll { get; set; }
    /// <summary>Makes one word's pill in the list.</summary>
    public Func<GameObject, string, GameObject> WordTemplate { get; set; } = null!;
    /// <summary>The character of the level being played, and the level's extra words so far.</summary>
    public Func<int> Charecter { get; set; } = () => MainController.instance?.CurrentLevel?.charecterID ?? 0;
    public Func<IReadOnlyList<string>> LevelWords { get; set; } = () => (IReadOnlyList<string>?)ExtraWord.instance?.extraWords ?? Array.Empty<string>();

    private readonly List<string> _shown = new();
    private readonly List<GameObject> _pills = new();

    protected override void Awake()
    {
        LevelTab.OnClick += () => Show(false);
        AllTab.OnClick += () => Show(true);
        Search.OnValueChanged += _ => Refresh();
    }

    // Each opening starts on this level's words, with an empty search.
    protected override void OnEnable()
    {
        Search.SetTextWithoutNotify("");
        Show(false);
    }

    /// <summary>Shows the level's extra words, or all the character's words.</summary>
    public void Show(bool all)
    {
        ShowsAll = all;
        LevelTab.TargetGraphic!.Color = all ? Ui.ColorOf(ButtonTint.Cream) : Ui.ColorOf(ButtonTint.Orange);
        AllTab.TargetGraphic!.Color = all ? Ui.ColorOf(ButtonTint.Orange) : Ui.ColorOf(ButtonTint.Cream);
        Refresh();
    }

    /// <summary>Lists the words that match the search, newest first.</summary>
    public void Refresh()
    {
        var words = ShowsAll ? DuplicatedWords.WordsOf(Charecter()) : LevelWords();
        var query = Letters(Search.Text);
        _shown.Clear();
        foreach (var word in words.Reverse())
            if (query.Length == 0 || Matches(word, query)) _shown.Add(word);

        foreach (var pill in _pills) GameObject.Destroy(pill);
        _pills.Clear();
        foreach (var word in _shown) _pills.Add(WordTemplate(ListContent.GameObject, word));
        CountLabel.Text = CPersianConverter.ToPersian(string.Format(COUNT, PersianNumber.Of(_shown.Count)));
        EmptyLabel.Text = CPersianConverter.ToPersian(words.Count == 0 ? NONE_YET : NONE_MATCH);
        EmptyLabel.GameObject.SetActive(_shown.Count == 0);
        if (Scroll != null) Scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>Whether a stored word (shaped, as drawn) holds the typed letters, in either reading direction
    /// (the shaped form may be stored in drawing order).</summary>
    public static bool Matches(string storedWord, string typedLetters)
    {
        var letters = Letters(storedWord);
        var reversed = new string(typedLetters.Reverse().ToArray());
        return letters.Contains(typedLetters, StringComparison.Ordinal) || letters.Contains(reversed, StringComparison.Ordinal);
    }

    // The base letters of a text: shaped letter forms folded back into their letters (by the shaper's own
    // table: the game runs without the culture data that Unicode normalisation needs), the keyboard's Latin keys
    // and Arabic forms into Persian letters, everything else dropped.
    private static string Letters(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var letter = LetterInput.ToLetter(Unshaped.Value.TryGetValue(c, out var b) ? b : c);
            if (letter != '\0') builder.Append(letter);
        }
        return builder.ToString();
    }

    private static readonly Lazy<Dictionary<char, char>> Unshaped = new(() =>
    {
        var map = new Dictionary<char, char>();
        foreach (var (letter, forms) in CPersianConverter.charStorage)
        {
            if (letter < '\u0600' || letter > '\u06FF') continue; // the presentation codes are keys too
            foreach (var form in forms) map.TryAdd(form, letter);
        }
        return map;
    });
}
