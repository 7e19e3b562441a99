namespace Darvolinek.LevelMaker;

/// <summary>What one level of the game has to be: where it sits in the tree and how hard it is.</summary>
public sealed record Place(int Number, int Character, int Season, int Index, int Letters, int MinRows, int MaxRows, int TargetRows, bool CarriesKeyWord)
{
    /// <summary>The level key the game and the back end use, 1-based: 1_1_1.</summary>
    public string Key => $"{Character + 1}_{Season + 1}_{Index + 1}";

    /// <summary>The board's row container for a count of rows: up to 4, 5-6, 7-8, 9 and more.</summary>
    public static int Container(int rows) => rows switch { <= 4 => 0, <= 6 => 1, <= 8 => 2, _ => 3 };

    public static readonly string[] ContainerNames = ["<=4", "5-6", "7-8", ">=9"];
}

/// <summary>
/// The difficulty curve over the whole game. Wheels grow from 3 to 7 letters in stages and the number of
/// rows grows with them, so every board container is met. Inside a season the first levels are a little
/// easier and the last ones a little harder (a saw-tooth), so a new season starts with a breather.
/// </summary>
public static class Curve
{
    public const int Characters = 8;
    public const int SeasonsPerCharacter = 4;
    public const int LevelsPerSeason = 8;
    public const int LevelCount = Characters * SeasonsPerCharacter * LevelsPerSeason;

    // Levels up to this number teach the game: no key word yet, and only anagram wheels of 3 letters.
    public const int FirstLevelsWithoutKeyWord = 10;

    private sealed record Stage(int FirstLevel, int LastLevel, int Letters, int MinRows, int MaxRows);

    private static readonly Stage[] Stages =
    [
        new(1, 10, 3, 3, 3),
        new(11, 40, 4, 3, 5),
        new(41, 100, 5, 4, 7),
        new(101, 170, 6, 6, 9),
        new(171, LevelCount, 7, 8, 12),
    ];

    // Added to a level's row count by its place in the season.
    private static readonly double[] SeasonTooth = [-1, -0.5, 0, 0, 0, 0.5, 1, 1];

    public static IReadOnlyList<Place> Build()
    {
        var places = new List<Place>(LevelCount);
        var n = 0;
        for (var c = 0; c < Characters; c++)
            for (var s = 0; s < SeasonsPerCharacter; s++)
            {
                var seasonNumber = c * SeasonsPerCharacter + s;
                // One key word a season, in a later level of it, never among the teaching levels.
                var keyIndex = 2 + seasonNumber * 5 % (LevelsPerSeason - 2);
                for (var l = 0; l < LevelsPerSeason; l++)
                {
                    n++;
                    var stage = Stages.Single(st => n >= st.FirstLevel && n <= st.LastLevel);
                    var progress = stage.LastLevel == stage.FirstLevel ? 0 : (n - stage.FirstLevel) / (double)(stage.LastLevel - stage.FirstLevel);
                    var rows = stage.MinRows + (stage.MaxRows - stage.MinRows) * progress + SeasonTooth[l];
                    var target = Math.Clamp((int)Math.Round(rows, MidpointRounding.AwayFromZero), stage.MinRows, stage.MaxRows);
                    var key = l == keyIndex && n > FirstLevelsWithoutKeyWord;
                    places.Add(new Place(n, c, s, l, stage.Letters, stage.MinRows, stage.MaxRows, target, key));
                }
            }
        return places;
    }
}

/// <summary>
/// The daily puzzles: a year of levels apart from the main path, cycled by date. Day 0 is a Saturday, the first
/// day of the Persian week, and the week goes from a light start to a harder middle and eases off on Friday.
/// </summary>
public static class DailyCurve
{
    public const int Days = 366;
    /// <summary>Daily places are numbered from here, clear of the main path's levels.</summary>
    public const int FirstNumber = 1001;
    /// <summary>The date of day 0, a Saturday; the game counts days from it in the player's local time.</summary>
    public const string FirstDay = "2026-01-03";

    // Saturday to Friday: letters, rows from, rows to, rows wanted.
    private static readonly (int Letters, int MinRows, int MaxRows, int Target)[] Week =
    [
        (4, 3, 5, 4), (5, 4, 7, 5), (5, 4, 7, 6), (5, 4, 7, 6), (6, 5, 9, 7), (6, 5, 9, 7), (5, 4, 7, 6),
    ];

    public static IReadOnlyList<Place> Build(int days = Days) =>
        Enumerable.Range(0, days).Select(d =>
        {
            var (letters, min, max, target) = Week[d % Week.Length];
            return new Place(FirstNumber + d, 0, 0, d, letters, min, max, target, CarriesKeyWord: false);
        }).ToList();
}
