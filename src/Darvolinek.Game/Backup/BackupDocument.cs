using System.Text.Json;
using System.Text.Json.Serialization;

namespace Darvolinek.Game.Backup;

/// <summary>
/// A player's progress in its plain form, as one JSON document: what a new install needs to go on where the old
/// one was. It holds no key and no MAC of the old install: every record is written again under the new one's.
/// </summary>
public sealed class BackupDocument
{
    /// <summary>The form of the document this build writes and reads.</summary>
    public const int CURRENT_FORMAT = 1;

    private static readonly JsonSerializerOptions JSON = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Every character outside ASCII escaped: the text travels byte for byte as it was signed.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Default,
    };

    /// <summary>The document's form; a document of another form is not read.</summary>
    public int Format { get; set; }

    /// <summary>The device identifier of the install the backup was made on.</summary>
    public string SourceDevice { get; set; } = "";

    /// <summary>When it was made (the game's clock, UTC).</summary>
    public DateTime Made { get; set; }

    /// <summary>The overall number of the level the player was on: what the restore tells the player.</summary>
    public int LevelNumber { get; set; }

    /// <summary>Coins and hints, position and challenge progress.</summary>
    public BackupProfile Profile { get; set; } = new();

    /// <summary>Preference entries kept as integers: per-level progress, story, settings.</summary>
    public SortedDictionary<string, int> Numbers { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Preference entries kept as texts.</summary>
    public SortedDictionary<string, string> Texts { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Every word found, by 0-based character.</summary>
    public SortedDictionary<int, List<string>> FoundWords { get; set; } = new();

    /// <summary>The document's text: the exact bytes the server signs.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JSON);

    /// <summary>The document of <paramref name="json"/>, or null with the reason when it is not one this build can
    /// restore.</summary>
    public static (BackupDocument? Document, string? Problem) Parse(string json)
    {
        BackupDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<BackupDocument>(json, JSON);
        }
        catch (JsonException ex)
        {
            return (null, $"it does not read ({ex.Message})");
        }
        if (document == null) return (null, "it is empty");
        if (document.Format != CURRENT_FORMAT) return (null, $"it is of form {document.Format}, and this game reads form {CURRENT_FORMAT}");
        return document.Profile.ProblemOf() is { } problem ? (null, problem) : (document, null);
    }
}

/// <summary>The profile's records in plain numbers.</summary>
public sealed class BackupProfile
{
    public int Coins { get; set; }
    public int FirstHints { get; set; }
    public int SecondHints { get; set; }
    /// <summary>0-based character of the current level.</summary>
    public int Charecter { get; set; }
    /// <summary>0-based season of the current level.</summary>
    public int Season { get; set; }
    /// <summary>1-based level in the season.</summary>
    public int Level { get; set; }
    public int LevelPass { get; set; }
    public int LastPlayChallenge { get; set; }
    /// <summary>Per character: whether its challenges are unlocked, and the stage reached.</summary>
    public List<BackupChallenge> Challenges { get; set; } = [];

    [JsonIgnore]
    internal bool IsEmpty => Level == 0;

    /// <summary>Why these cannot be a player's, or null.</summary>
    public string? ProblemOf()
    {
        const int max = Inventory.PlayerEquipmentsData.MAX_COUNT;
        if (Coins is < 0 or > max) return $"a coin count of {Coins}";
        if (FirstHints is < 0 or > max || SecondHints is < 0 or > max) return "a hint count out of range";
        if (Level < 1 || Charecter < 0 || Season < 0 || LevelPass < 0 || LastPlayChallenge < 0) return "no current level";
        if (Challenges.Count > Inventory.PlayerLevelsData.CHARACTER_CAPACITY) return $"challenges of {Challenges.Count} characters";
        return null;
    }
}

/// <summary>One character's challenge progress.</summary>
public sealed class BackupChallenge
{
    public bool Unlocked { get; set; }
    public int Stage { get; set; }
}

/// <summary>A document's text and the server's signature of it, as carried in a file or under a code.</summary>
public sealed record SignedBackup(string Document, string Signature)
{
    private static readonly JsonSerializerOptions JSON = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The text of a backup file.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JSON);

    /// <summary>The signed backup of a file's text, or null when it is not one.</summary>
    public static SignedBackup? Parse(string text)
    {
        try
        {
            var backup = JsonSerializer.Deserialize<SignedBackup>(text, JSON);
            return backup is { Document: not null, Signature: not null } ? backup : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
