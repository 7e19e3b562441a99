using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Content;

/// <summary>A story character: its seasons and what the menus show of it.</summary>
#pragma warning disable CS8981 // the game's own name for it, lower case and all
public sealed class charecters : IChallengeDefaults
{
    public string Name { get; set; } = "";
    public string HUDName { get; set; } = "";
    /// <summary>Global number of the character's first level.</summary>
    public int StartLevelIndext { get; set; } = 1;
    public List<Seasons> Seasons { get; } = new();
    /// <summary>Built-in coins for finishing the character.</summary>
    public int Reward { get; set; }
    /// <summary>Delay choices (seconds without a new word) before the Zoduvere button's first, second and third
    /// appearance in a level; the first two entries of each are used.</summary>
    public int[] ZoduvereTimes1 { get; set; } = { 90, 120 };
    public int[] ZoduvereTimes2 { get; set; } = { 150, 180 };
    public int[] ZoduvereTimes3 { get; set; } = { 240, 300 };
    /// <summary>Count choices of the Zoduvere game; kept with the content, no rule reads it.</summary>
    public int[] ZoduvereCounter { get; set; } = { 1, 2 };
    /// <summary>Art names (under art/) of the pictures behind the board and behind the wheel in this
    /// character's levels; empty for none.</summary>
    public string _wordBoardSprite { get; set; } = "";
    public string _bottomBackgroundSprite { get; set; } = "";
    public string WordBoardSprite => _wordBoardSprite;
    public string BottomBackgroundSprite => _bottomBackgroundSprite;

    /// <summary>The biography, unshaped (the introduction's paragraph label shapes it).</summary>
    public string _bioText { get; set; } = "";
    public string CharacterBio => _bioText;
    /// <summary>Art name of the biography drawn as a picture; when set it is shown in place of the text.</summary>
    public string? _bioSprite { get; set; }
    public string? CharacterBioSprite => _bioSprite;

    /// <summary>Music while the character is shown; <see cref="MusicType.None"/> means the menu music.</summary>
    public MusicType _musicClip { get; set; } = MusicType.None;
    public float _musicPitch { get; set; } = 1;
    public float _volume { get; set; } = 1;
    public MusicType MusicClip => _musicClip;
    public float MusicPitch => _musicPitch;
    public float Volume => _volume;

    /// <summary>One-line teaser for the character panel.</summary>
    public string StoryInfo { get; set; } = "";

    /// <summary>File name (under content/narration/) of the introduction's narration; empty for none.</summary>
    public string StoryClipName { get; set; } = "";

    private AudioClip? _storyClip;
    private string? _storyClipTried;

    /// <summary>The narration, read from its file the first time it is asked for; null (logged once) when
    /// there is none or it cannot be read.</summary>
    public AudioClip? StoryClip
    {
        get
        {
            if (_storyClipTried == StoryClipName) return _storyClip;
            _storyClipTried = StoryClipName;
            _storyClip = string.IsNullOrEmpty(StoryClipName)
                ? null
                : WavFile.Load(ContentPaths.Of(CharacterContent.NARRATION_FOLDER + "/" + StoryClipName));
            return _storyClip;
        }
    }

    /// <summary>The character's challenges, in play order.</summary>
    public List<Challenge> Challenges { get; set; } = new();

    /// <inheritdoc />
    public int GetChallengeCost(int challengeId) => ChallengeAt(challengeId)?.GetEnterCost() ?? 0;

    /// <inheritdoc />
    public int GetChallengeDefaultReward(int challengeId, int starCount) => ChallengeAt(challengeId)?.GetDefualtReward(starCount) ?? 0;

    /// <inheritdoc />
    public int GetChallengeByAdReward(int challengeId, int starCount) => ChallengeAt(challengeId)?.GetByAdReward(starCount) ?? 0;

    private Challenge? ChallengeAt(int challengeId) =>
        challengeId >= 1 && challengeId <= Challenges.Count ? Challenges[challengeId - 1] : null;

    /// <summary>Art name of the board cell used in this character's levels; empty for the common one.</summary>
    public string CustomCellSprite { get; set; } = "";

    /// <summary>"CharecterReward_{0}": 1 once the character's completion reward has been taken.</summary>
    public const string CHARECTER_REWARD_KEY = "CharecterReward_{0}";

    // Named by the character id its first level carries; a character without levels has nothing to finish.
    private string RewardKey =>
        string.Format(CHARECTER_REWARD_KEY, Seasons.FirstOrDefault()?.level.FirstOrDefault()?.charecterID ?? -1);

    /// <summary>True while the completion reward has not been taken.</summary>
    public bool HaveReward => PlayerPrefs.GetInt(RewardKey, 0) == 0;

    public void SetHaveReward()
    {
        PlayerPrefs.SetInt(RewardKey, 1);
        PlayerPrefs.Save();
    }
}
#pragma warning restore CS8981
