using System.Text.Json;
using System.Text.Json.Serialization;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Content;

/// <summary>
/// What the story characters carry beside their levels (names, biography, music, rewards, mini-game timings,
/// narration), read from content/characters.json and laid over the content tree. The file is read whole
/// before anything is applied: a missing or damaged file logs one line and leaves every character as it was.
/// </summary>
public static class CharacterContent
{
    public const string CHARACTERS_FILE = "characters.json";

    /// <summary>Folder under content/ that holds the narration clips named by <c>StoryClip</c>.</summary>
    public const string NARRATION_FOLDER = "narration";

    /// <summary>One character's entry in the file, in the fields' own names.</summary>
    public sealed class Entry
    {
        public string Name { get; set; } = "";
        public string HUDName { get; set; } = "";
        public string _bioText { get; set; } = "";
        public string? _bioSprite { get; set; }
        public string StoryInfo { get; set; } = "";
        public MusicType _musicClip { get; set; } = MusicType.None;
        public float _musicPitch { get; set; } = 1;
        public float _volume { get; set; } = 1;
        public int Reward { get; set; }
        public List<SeasonEntry> Seasons { get; set; } = new();
        public int[] ZoduvereTimes1 { get; set; } = [];
        public int[] ZoduvereTimes2 { get; set; } = [];
        public int[] ZoduvereTimes3 { get; set; } = [];
        public int[] ZoduvereCounter { get; set; } = [];
        public string StoryClip { get; set; } = "";
        public string CustomCellSprite { get; set; } = "";
        public List<Challenge?>? Challenges { get; set; }
    }

    /// <summary>A season's entry: its built-in reward and the events its levels raise when won, by the level's
    /// 1-based number in the season.</summary>
    public sealed class SeasonEntry
    {
        public int Reward { get; set; }
        public Dictionary<int, GameEvent> EndEvents { get; set; } = new();
    }

    private sealed class FileShape
    {
        public List<Entry>? Characters { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter<MusicType>(allowIntegerValues: false), new JsonStringEnumConverter<GameEvent>(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks the file; null, with one logged line, when it is missing or damaged.</summary>
    public static List<Entry>? Read(string? path = null)
    {
        path ??= ContentPaths.Of(CHARACTERS_FILE);
        try
        {
            var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path), Options)
                        ?? throw new InvalidDataException("the file is empty");
            var entries = shape.Characters ?? throw new InvalidDataException("no \"Characters\" list");
            for (var i = 0; i < entries.Count; i++) Check(entries[i], i + 1);
            return entries;
        }
        catch (Exception ex)
        {
            // Whatever the file holds, the game starts: anything thrown while reading it is the file's fault.
            ErrorLog.Error($"the character content '{path}' could not be read, the characters keep their placeholders: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Lays the file's entries over <paramref name="tree"/>, character n from entry n. False when the
    /// file could not be used (nothing is changed then).</summary>
    public static bool Apply(IReadOnlyList<charecters> tree, string? path = null)
    {
        var entries = Read(path);
        if (entries == null) return false;
        if (entries.Count < tree.Count)
            ErrorLog.Warning($"the character content has {entries.Count} entries for {tree.Count} characters; the rest keep their placeholders");
        for (var c = 0; c < Math.Min(tree.Count, entries.Count); c++) Apply(tree[c], entries[c]);
        return true;
    }

    private static void Apply(charecters ch, Entry e)
    {
        ch.Name = e.Name;
        ch.HUDName = string.IsNullOrWhiteSpace(e.HUDName) ? e.Name : e.HUDName;
        ch._bioText = e._bioText;
        ch._bioSprite = string.IsNullOrWhiteSpace(e._bioSprite) ? null : e._bioSprite;
        ch.StoryInfo = e.StoryInfo;
        ch._musicClip = e._musicClip;
        ch._musicPitch = e._musicPitch;
        ch._volume = e._volume;
        ch.Reward = e.Reward;
        for (var s = 0; s < Math.Min(ch.Seasons.Count, e.Seasons.Count); s++)
        {
            var season = ch.Seasons[s];
            season.Reward = e.Seasons[s].Reward;
            foreach (var (number, ev) in e.Seasons[s].EndEvents)
            {
                if (number >= 1 && number <= season.level.Count) season.level[number - 1].EndEvent = ev;
                else ErrorLog.Warning($"{ch.Name}, season {s + 1}: no level {number} for its end event {ev}");
            }
        }
        ch.ZoduvereTimes1 = e.ZoduvereTimes1;
        ch.ZoduvereTimes2 = e.ZoduvereTimes2;
        ch.ZoduvereTimes3 = e.ZoduvereTimes3;
        if (e.ZoduvereCounter.Length > 0) ch.ZoduvereCounter = e.ZoduvereCounter;
        ch.StoryClipName = e.StoryClip;
        ch.CustomCellSprite = e.CustomCellSprite;
        ch.Challenges = TakeChallenges(e.Challenges, ch.Name);
    }

    // A broken challenge entry costs that challenge only, never the character's other content.
    private static List<Challenge> TakeChallenges(List<Challenge?>? entries, string name)
    {
        var list = new List<Challenge>();
        if (entries == null) return list;
        foreach (var c in entries)
        {
            if (c == null)
            {
                ErrorLog.Warning($"{name}: a challenge entry is null and is left out");
                continue;
            }
            if (c.ChalangeNumber != list.Count + 1)
                ErrorLog.Warning($"{name}: challenge {list.Count + 1} carries the number {c.ChalangeNumber}");
            list.Add(c);
        }
        return list;
    }

    // A name inside the narration folder on every system: no folders, drives, parent steps or control characters.
    private static bool IsPlainFileName(string name) =>
        !name.Contains("..") && !name.Any(ch => ch is '/' or '\\' or ':' || char.IsControl(ch)) &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    // Anything the game would trip over later is refused here, while there is still a whole file to fall back from.
    private static void Check(Entry? e, int n)
    {
        if (e == null) throw new InvalidDataException($"character {n} is null");
        if (string.IsNullOrWhiteSpace(e.Name)) throw new InvalidDataException($"character {n} has no name");
        if (!Enum.IsDefined(e._musicClip)) throw new InvalidDataException($"character {n} has an unknown music");
        if (e.Seasons == null || e.Seasons.Any(s => s == null)) throw new InvalidDataException($"character {n} has a broken season list");
        if (e.Seasons.Any(s => s.EndEvents == null || s.EndEvents.Values.Any(v => !Enum.IsDefined(v))))
            throw new InvalidDataException($"character {n} has an unknown end event");
        // Rewards are paid into a purse capped at MAX_COUNT, and a season's share reward doubles its reward.
        if (e.Reward is < 0 or > PlayerEquipmentsData.MAX_COUNT || e.Seasons.Any(s => s.Reward is < 0 or > PlayerEquipmentsData.MAX_COUNT))
            throw new InvalidDataException($"character {n} has a reward outside 0 to {PlayerEquipmentsData.MAX_COUNT}");
        if (!float.IsFinite(e._musicPitch) || e._musicPitch <= 0) throw new InvalidDataException($"character {n} has a music pitch of {e._musicPitch}");
        if (!float.IsFinite(e._volume) || e._volume is < 0 or > 1) throw new InvalidDataException($"character {n} has a music volume of {e._volume}, outside 0 to 1");
        foreach (var (times, name) in new[] { (e.ZoduvereTimes1, "ZoduvereTimes1"), (e.ZoduvereTimes2, "ZoduvereTimes2"), (e.ZoduvereTimes3, "ZoduvereTimes3") })
            if (times == null || times.Length < 2 || times.Any(t => t <= 0))
                throw new InvalidDataException($"character {n}'s {name} needs two positive times at least");
        if (e.ZoduvereCounter == null) throw new InvalidDataException($"character {n} has a broken ZoduvereCounter");
        if (e.StoryClip == null || !IsPlainFileName(e.StoryClip))
            throw new InvalidDataException($"character {n}'s StoryClip must be a plain file name");
        e.HUDName ??= "";
        e._bioText ??= "";
        e.StoryInfo ??= "";
        e.CustomCellSprite ??= "";
    }
}
