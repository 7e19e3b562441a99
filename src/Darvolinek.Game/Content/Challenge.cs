using System.Globalization;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Challenge;

namespace Darvolinek.Game.Content;

/// <summary>
/// One timed fill-in-the-blanks text of a character's challenge list: where its text lives, its place in the
/// list, its two star times and its built-in prices. The text is read and parsed the first time it is asked
/// for; a text that cannot be read is logged once and the challenge counts as unplayable from then on.
/// </summary>
public sealed class Challenge
{
    /// <summary>"ChalangeStars{0}_": the stars record of older versions, by the challenge number alone (so every
    /// character's challenge n shared it). Read for the first character only.</summary>
    public const string OLD_STARS_KEY = "ChalangeStars{0}_";

    /// <summary>"ChalangeStars{0}_{1}": the stars record by challenge number and 0-based character.</summary>
    public const string STARS_KEY = "ChalangeStars{0}_{1}";

    /// <summary>Path of the text under content/.</summary>
    public string TextAsset { get; set; } = "";
    /// <summary>1-based position in the character's list.</summary>
    public int ChalangeNumber { get; set; }
    /// <summary>0-based index of the owning character.</summary>
    public int MyCharecter { get; set; }
    /// <summary>Seconds after which the first star is lost.</summary>
    public int OneStar { get; set; }
    /// <summary>Seconds at which the second star is lost.</summary>
    public int TwoStar { get; set; }
    public int _enterCost { get; set; }
    public int _twoStar { get; set; }
    public int _twoStarByAd { get; set; }
    public int _threeStarBy { get; set; }
    public int _threeStarByAd { get; set; }

    private bool _read;
    private string? _text;
    private ChallengeText? _parsed;

    /// <summary>The text of <see cref="TextAsset"/>, or null (logged once) when it cannot be read.</summary>
    public string? GetChalangeData()
    {
        Read();
        return _text;
    }

    /// <summary>The parsed text, or null (logged once) when it cannot be read or does not make a board.</summary>
    public ChallengeText? Parsed
    {
        get
        {
            Read();
            return _parsed;
        }
    }

    /// <summary>The text reads and makes a board.</summary>
    public bool IsPlayable => Parsed != null;

    /// <summary>Uses this text instead of a file (tests and tools).</summary>
    public void SetText(string text)
    {
        _read = false;
        _text = text;
        Parse();
    }

    private void Read()
    {
        if (_read) return;
        _read = true;
        try
        {
            if (string.IsNullOrWhiteSpace(TextAsset) || TextAsset.Contains("..") || Path.IsPathRooted(TextAsset))
                throw new InvalidDataException($"'{TextAsset}' is not a path inside the content");
            _text = File.ReadAllText(ContentPaths.Of(TextAsset));
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"challenge {ChalangeNumber} of character {MyCharecter + 1} cannot be read and stays locked: {ex.GetType().Name}: {ex.Message}");
            _text = null;
            return;
        }
        Parse();
    }

    private void Parse()
    {
        _read = true;
        if (_text == null) return;
        _parsed = ChallengeText.Parse(_text, out var error);
        if (_parsed == null)
            ErrorLog.Error($"challenge {ChalangeNumber} of character {MyCharecter + 1} ('{TextAsset}') does not make a board and stays locked: {error}");
    }

    public int GetEnterCost() => _enterCost;

    /// <summary>Coins for the stars without a video: none for one star.</summary>
    public int GetDefualtReward(int starCount) => starCount switch { 3 => _threeStarBy, 2 => _twoStar, _ => 0 };

    /// <summary>Coins for the stars with a video: one star gets the entrance back.</summary>
    public int GetByAdReward(int starCount) => starCount switch { 1 => _enterCost, 2 => _twoStarByAd, 3 => _threeStarByAd, _ => 0 };

    /// <summary>-1 never entered, -2 entered and not finished, 1 to 3 the stars of the finished run. The first
    /// character falls back to the record older versions kept by number alone.</summary>
    public int StarsGeted()
    {
        var key = StarsKey;
        if (PlayerPrefs.HasKey(key) || MyCharecter != 0) return PlayerPrefs.GetInt(key, -1);
        return PlayerPrefs.GetInt(string.Format(CultureInfo.InvariantCulture, OLD_STARS_KEY, ChalangeNumber), -1);
    }

    public void StarSet(int stars)
    {
        PlayerPrefs.SetInt(StarsKey, stars);
        PlayerPrefs.Save();
    }

    private string StarsKey => string.Format(CultureInfo.InvariantCulture, STARS_KEY, ChalangeNumber, MyCharecter);
}
