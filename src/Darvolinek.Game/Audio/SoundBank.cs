using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Audio;

/// <summary>
/// The game's clips by kind. A bank hands out every clip with its length at once and makes none: a clip's
/// samples are made when something first reads them, which a backend that plays sound does away from the game
/// thread (see <see cref="IAudioBackend.Prepare"/>) and a silent one never does. Each world's services hold a
/// bank of their own; <see cref="Effects"/> and <see cref="Music"/> serve one shared bank with every clip made,
/// for tools and tests that listen to the sounds themselves.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank =
        new(MadeBank, System.Threading.LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A bank of clips not made yet.</summary>
    public SoundBank()
    {
        EffectClips = EffectRecipes.ToDictionary(r => r.Key, r => r.Value());
        MusicClips = MusicRecipes.ToDictionary(r => r.Key, r => r.Value());
        Chime = Synth.Chime();
    }

    /// <summary>A clip for every effect but <see cref="SoundEffectType.None"/>.</summary>
    public IReadOnlyDictionary<SoundEffectType, AudioClip> EffectClips { get; }

    /// <summary>A loop for every music type but <see cref="MusicType.None"/>.</summary>
    public IReadOnlyDictionary<MusicType, AudioClip> MusicClips { get; }

    /// <summary>The welcome screen's chime.</summary>
    public AudioClip Chime { get; }

    /// <summary>Every clip of the bank.</summary>
    public IEnumerable<AudioClip> All => EffectClips.Values.Concat(MusicClips.Values).Append(Chime);

    /// <summary>The shared bank's effects, every one made.</summary>
    public static IReadOnlyDictionary<SoundEffectType, AudioClip> Effects() => SharedBank.Value.EffectClips;

    /// <summary>The shared bank's music, every loop made.</summary>
    public static IReadOnlyDictionary<MusicType, AudioClip> Music() => SharedBank.Value.MusicClips;

    /// <summary>The effects written to be played looping; their ends meet without a seam.</summary>
    public static IReadOnlyList<SoundEffectType> LoopingEffects { get; } =
        new[] { SoundEffectType.coinLoop, SoundEffectType.OrangeBarLoop };

    /// <summary>How every effect is made.</summary>
    internal static IReadOnlyDictionary<SoundEffectType, Func<AudioClip>> EffectRecipes { get; } = EffectScores();

    /// <summary>How every music loop is made.</summary>
    internal static IReadOnlyDictionary<MusicType, Func<AudioClip>> MusicRecipes { get; } =
        new Dictionary<MusicType, Func<AudioClip>>
        {
            [MusicType.Menu] = MusicSynth.Menu,
            [MusicType.Game] = MusicSynth.Game,
            [MusicType.Rain] = MusicSynth.Rain,
            [MusicType.Cricket] = MusicSynth.Cricket,
            [MusicType.Jungle] = MusicSynth.Jungle,
            [MusicType.Plain] = MusicSynth.Plain,
        };

    private static Dictionary<SoundEffectType, Func<AudioClip>> EffectScores()
    {
        var d = new Dictionary<SoundEffectType, Func<AudioClip>>();
        // Letters climb a pentatonic scale, so a drag across the wheel sounds like a little tune.
        float[] scale = { 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f };
        for (var i = 0; i < 6; i++)
        {
            var n = i;
            d[SoundEffectType.Letter1 + n] = () => Synth.Pluck($"Letter{n + 1}", scale[n]);
        }
        d[SoundEffectType.Shuffle1] = () => Synth.Whoosh("Shuffle1", 0.35f, 450, 1400, 1);
        d[SoundEffectType.Shuffle2] = () => Synth.Whoosh("Shuffle2", 0.4f, 380, 1200, 2);
        d[SoundEffectType.Shuffle3] = () => Synth.Whoosh("Shuffle3", 0.3f, 520, 1600, 3);
        d[SoundEffectType.WorngAnswer] = () => Synth.Buzz("WorngAnswer");
        d[SoundEffectType.RepeatedWord] = () => Synth.DoubleKnock("RepeatedWord");
        d[SoundEffectType.MainWord] = () => Synth.Arpeggio("MainWord", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.07f);
        d[SoundEffectType.ExteraWordEffect] = () => Synth.Arpeggio("ExteraWordEffect", new[] { 1318.5f, 1568f, 2093f }, 0.05f);
        d[SoundEffectType.keyWordStart] = () => Synth.Arpeggio("keyWordStart", new[] { 392f, 587.33f }, 0.12f);
        d[SoundEffectType.keyWordEnd] = () => Synth.Arpeggio("keyWordEnd", new[] { 587.33f, 783.99f, 1174.7f }, 0.1f);
        d[SoundEffectType.Smoke1] = () => Synth.Puff("Smoke1", 1);
        d[SoundEffectType.smoke2] = () => Synth.Puff("smoke2", 2);
        d[SoundEffectType.smoke3] = () => Synth.Puff("smoke3", 3);
        d[SoundEffectType.Button] = Synth.ButtonTap;
        d[SoundEffectType.LevelWin] = () => Synth.Arpeggio("LevelWin", new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f }, 0.09f);

        d[SoundEffectType.Welcome] = EffectSynth.Welcome;
        d[SoundEffectType.CloseWindow] = EffectSynth.CloseWindow;
        d[SoundEffectType.OpenWindow] = EffectSynth.OpenWindow;
        d[SoundEffectType.Hint1] = EffectSynth.Hint1;
        d[SoundEffectType.Hint2] = EffectSynth.Hint2;
        d[SoundEffectType.OpenKhodnama] = EffectSynth.OpenKhodnama;
        d[SoundEffectType.Erorr] = EffectSynth.Erorr;
        d[SoundEffectType.BackButton] = EffectSynth.BackButton;
        d[SoundEffectType.DailyReward] = EffectSynth.DailyReward;
        d[SoundEffectType.VazeCanOpen] = EffectSynth.VazeCanOpen;
        d[SoundEffectType.OpenDailyReward] = EffectSynth.OpenDailyReward;
        d[SoundEffectType.PurchaseDone] = EffectSynth.PurchaseDone;
        d[SoundEffectType.VazeStop] = EffectSynth.VazeStop;
        d[SoundEffectType.RightGiftCode] = EffectSynth.RightGiftCode;
        d[SoundEffectType.StartBurn] = EffectSynth.StartBurn;
        d[SoundEffectType.StarGet] = EffectSynth.StarGet;
        d[SoundEffectType.StarBackgroundCome] = EffectSynth.StarBackgroundCome;
        d[SoundEffectType.StarBackgroundOut] = EffectSynth.StarBackgroundOut;
        d[SoundEffectType.ShopTab] = EffectSynth.ShopTab;
        d[SoundEffectType.Reward] = EffectSynth.Reward;
        d[SoundEffectType.RewardPack] = EffectSynth.RewardPack;
        d[SoundEffectType.ZoduvereButtonIn] = EffectSynth.ZoduvereButtonIn;
        d[SoundEffectType.Story_Key_Word_Effect_01] = EffectSynth.Story_Key_Word_Effect_01;
        d[SoundEffectType.coinLoop] = EffectSynth.coinLoop;
        d[SoundEffectType.OrangeBarField] = EffectSynth.OrangeBarField;
        d[SoundEffectType.OrangeBarLoop] = EffectSynth.OrangeBarLoop;
        d[SoundEffectType.PaperFire] = EffectSynth.PaperFire;
        d[SoundEffectType.star1] = EffectSynth.star1;
        d[SoundEffectType.star2] = EffectSynth.star2;
        d[SoundEffectType.star3] = EffectSynth.star3;
        d[SoundEffectType.Coins_Sit] = EffectSynth.Coins_Sit;
        d[SoundEffectType.Encouragement1] = EffectSynth.Encouragement1;
        d[SoundEffectType.Encouragement2] = EffectSynth.Encouragement2;
        return d;
    }

    // The clips are independent, so the shared bank makes them side by side on the thread pool.
    private static SoundBank MadeBank()
    {
        var bank = new SoundBank();
        Parallel.ForEach(bank.All, clip => _ = clip.Samples);
        return bank;
    }
}
