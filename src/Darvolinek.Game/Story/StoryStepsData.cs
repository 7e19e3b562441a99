using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Story;

/// <summary>
/// The ordered episode list: index = step number, step 0 the opening cinematic, then every episode of
/// content/story/story.json in play order (by the level that unlocks it). Titles are the first line of each
/// episode's text; sizes of downloaded packs come from content/packs/packs.json when the game ships it.
/// </summary>
public sealed class StoryStepsData
{
    /// <summary>The list's name as the game's resources know it.</summary>
    public const string RESOURCE_NAME = "StoryStepData";
    /// <summary>The story's listing under content/.</summary>
    public const string STORY_FILE = "story/story.json";
    /// <summary>The downloadable packs' listing under content/ (name, size, hash).</summary>
    public const string PACKS_FILE = "packs/packs.json";
    /// <summary>The narration's asset name in an episode's pack.</summary>
    public const string NARRATION_ASSET = "narration";
    /// <summary>The text's asset name in an episode's pack.</summary>
    public const string TEXT_ASSET = "text";
    /// <summary>"picture{0}": the pictures' asset names, counted from 1.</summary>
    public const string PICTURE_ASSET = "picture{0}";
    /// <summary>How many characters' episodes ship inside the game.</summary>
    public const int SHIPPED_CHARECTERS = 1;
    /// <summary>"قسمت {0}": the number label of an episode.</summary>
    public const string EPISODE_NUMBER_FORMAT = "قسمت {0}";
    /// <summary>"آغاز قصه": the opening's title.</summary>
    public const string OPENING_TITLE = "آغاز قصه";
    /// <summary>"پیش‌درآمد": the opening's number label.</summary>
    public const string OPENING_NUMBER = "پیش‌درآمد";

    private StoryStep[]? _storySteps;

    /// <summary>Every step, or an empty list.</summary>
    public IReadOnlyList<StoryStep> StorySteps => _storySteps ?? Array.Empty<StoryStep>();

    /// <summary>How many steps there are (0 when there is no list).</summary>
    public int Length => _storySteps?.Length ?? 0;

    /// <summary>Replaces the list.</summary>
    public void SetStorySteps(IEnumerable<StoryStep>? stepsData) => _storySteps = stepsData?.ToArray();

    /// <summary>The step, or null beyond the list (or without one).</summary>
    public StoryStep? GetStoryStep(int step) =>
        _storySteps == null || step < 0 || step >= _storySteps.Length ? null : _storySteps[step];

    /// <summary>A pack's name: the character and the episode's place among its episodes, counted from 1.</summary>
    public static string PackName(int charecter, int episode) =>
        string.Create(CultureInfo.InvariantCulture, $"story_{charecter}_{episode:00}");

    /// <summary>The name of the n-th picture asset (from 1).</summary>
    public static string PictureAsset(int n) => string.Format(CultureInfo.InvariantCulture, PICTURE_ASSET, n);

    /// <summary>Reads the list from the shipped content; an empty list, logged, when the listing is missing or
    /// unreadable (the game then has no story, and says nothing else about it).</summary>
    public static StoryStepsData Load()
    {
        var data = new StoryStepsData();
        try
        {
            var path = ContentPaths.Of(STORY_FILE);
            var packs = ReadPacks(ContentPaths.Of(PACKS_FILE));
            data.SetStorySteps(Parse(File.ReadAllBytes(path), Path.GetDirectoryName(path)!, packs));
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            ErrorLog.Error($"the story list could not be read: {e.Message}");
        }
        return data;
    }

    /// <summary>A pack as the pack list names it: its size in megabytes and whether it ships inside the game.</summary>
    public readonly record struct PackInfo(float Megabytes, bool Shipped);

    /// <summary>The steps of a story listing whose episode files lie under <paramref name="storyFolder"/>;
    /// <paramref name="packs"/> gives each pack's size and whether it ships (a pack it does not list ships when it
    /// is the first character's, and its size is not known).</summary>
    public static IReadOnlyList<StoryStep> Parse(byte[] storyJson, string storyFolder, IReadOnlyDictionary<string, PackInfo> packs)
    {
        var listing = JsonSerializer.Deserialize<Listing>(storyJson) ?? throw new InvalidDataException("the story listing is empty");
        var episodes = new List<(Entry Episode, int Charecter, int Place)>();
        foreach (var character in listing.Characters ?? new())
        {
            var list = character.Episodes ?? new();
            for (var i = 0; i < list.Count; i++) episodes.Add((list[i], character.Character, i + 1));
        }

        var steps = new List<StoryStep>
        {
            new() { EpisodeTile = OPENING_TITLE, EpisodeNumber = OPENING_NUMBER, ClipName = "" },
        };
        var number = 0;
        foreach (var (e, c, place) in episodes.OrderBy(e => e.Episode.Level).ThenBy(e => e.Charecter))
        {
            number++;
            var name = PackName(c, place);
            var listed = packs.TryGetValue(name, out var info);
            var shipped = listed ? info.Shipped : c <= SHIPPED_CHARECTERS;
            var pictures = (e.Pictures ?? new()).Where(AssetPackManifest.IsSafePath).ToList();
            steps.Add(new StoryStep
            {
                ActiveLevel = e.Level,
                BundleName = name,
                ClipName = NARRATION_ASSET,
                EpisodeTile = TitleOf(storyFolder, e.Text),
                EpisodeNumber = string.Format(CultureInfo.InvariantCulture, EPISODE_NUMBER_FORMAT, PersianNumber.Of(number)),
                ContentSize = shipped ? 0 : listed && info.Megabytes > 0 ? info.Megabytes : -1,
                Charecter = c,
                PictureCount = pictures.Count,
                ShippedClip = shipped && e.Clip != null && AssetPackManifest.IsSafePath(e.Clip) ? "story/" + e.Clip : null,
                ShippedPictures = shipped ? pictures.Select(p => "story/" + p).ToList() : Array.Empty<string>(),
            });
        }
        return steps;
    }

    // The title is the first line of the episode's text, which ships beside the listing.
    private static string TitleOf(string storyFolder, string? text)
    {
        if (text == null || !AssetPackManifest.IsSafePath(text)) return "";
        try
        {
            using var reader = new StreamReader(Path.Combine(storyFolder, text));
            return (reader.ReadLine() ?? "").Trim();
        }
        catch (IOException e)
        {
            ErrorLog.Warning($"story text {text} could not be read: {e.Message}");
            return "";
        }
    }

    /// <summary>Each pack of the pack list: megabytes and whether it ships; empty when there is no list (sizes are
    /// then unknown).</summary>
    public static IReadOnlyDictionary<string, PackInfo> ReadPacks(string path)
    {
        var packs = new Dictionary<string, PackInfo>(StringComparer.Ordinal);
        if (!File.Exists(path)) return packs;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : Member(doc.RootElement, "Packs", "packs") ?? default;
            if (list.ValueKind != JsonValueKind.Array) return packs;
            foreach (var pack in list.EnumerateArray())
            {
                if (Member(pack, "Name", "name") is not { ValueKind: JsonValueKind.String } name) continue;
                var megabytes = Member(pack, "Size", "size") is { ValueKind: JsonValueKind.Number } bytes && bytes.TryGetInt64(out var n) && n > 0
                    ? n / (1024f * 1024f)
                    : -1;
                var shipped = Member(pack, "Shipped", "shipped") is { ValueKind: JsonValueKind.True };
                packs[name.GetString()!] = new PackInfo(megabytes, shipped);
            }
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            ErrorLog.Warning($"the pack list could not be read, sizes are shown as unknown: {e.Message}");
        }
        return packs;
    }

    private static JsonElement? Member(JsonElement e, string a, string b) =>
        e.ValueKind != JsonValueKind.Object ? null
        : e.TryGetProperty(a, out var x) ? x : e.TryGetProperty(b, out var y) ? y : null;

    private sealed record Listing(List<CharacterEntry>? Characters);
    private sealed record CharacterEntry(int Character, List<Entry>? Episodes);
    private sealed record Entry(int Level, string? Text, string? Clip, List<string>? Pictures);
}
