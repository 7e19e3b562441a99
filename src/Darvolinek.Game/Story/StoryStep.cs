namespace Darvolinek.Game.Story;

/// <summary>
/// One episode of the story, as the story list names it: the level whose win unlocks it, the pack that holds its
/// narration and pictures, and its title and number. Step 0 is the opening cinematic, which has no pack.
/// </summary>
public sealed record StoryStep
{
    /// <summary>The overall level number whose win unlocks the episode (0 for the opening).</summary>
    public int ActiveLevel { get; init; }
    /// <summary>The asset pack of the episode: "story_{character}_{NN}"; empty for the opening.</summary>
    public string BundleName { get; init; } = "";
    /// <summary>The narration's asset inside the pack.</summary>
    public string ClipName { get; init; } = StoryStepsData.NARRATION_ASSET;
    /// <summary>The title, unshaped Persian.</summary>
    public string EpisodeTile { get; init; } = "";
    /// <summary>The number label, unshaped Persian ("قسمت ۳").</summary>
    public string EpisodeNumber { get; init; } = "";
    /// <summary>Download size in megabytes: 0 for an episode that ships inside the game, below 0 when the size of a
    /// downloaded one is not known.</summary>
    public float ContentSize { get; init; }

    /// <summary>The 1-based character the episode belongs to (0 for the opening).</summary>
    public int Charecter { get; init; }
    /// <summary>How many pictures the pack holds ("picture1" .. "pictureN").</summary>
    public int PictureCount { get; init; }
    /// <summary>For an episode that ships inside the game: its clip under content/, read when the shipped packs are
    /// not loaded (a world without the content manager).</summary>
    public string? ShippedClip { get; init; }
    /// <summary>For an episode that ships inside the game: its pictures under content/, in order.</summary>
    public IReadOnlyList<string> ShippedPictures { get; init; } = Array.Empty<string>();

    /// <summary>Whether the episode's pack is fetched from the content server.</summary>
    public bool IsDownloaded => ContentSize != 0;
}
