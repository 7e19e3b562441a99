using Darvolinek.Engine;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Plays short effects by kind. Each kind keeps the players it ever needed at once: an idle one is reused, and a
/// new one is added when all are busy, so an effect can overlap itself. Obeys the "Effect" setting.
/// </summary>
public sealed class SoundEffect : Component
{
    public static SoundEffect? Instance { get; private set; }

    /// <summary>What a player hears first, on the welcome screen and in the menus.</summary>
    public static IReadOnlyList<SoundEffectType> FirstHeard { get; } = new[]
    {
        SoundEffectType.Button, SoundEffectType.BackButton, SoundEffectType.OpenWindow, SoundEffectType.CloseWindow,
    };

    /// <summary>Clips by kind; a kind without a clip plays nothing.</summary>
    public Dictionary<SoundEffectType, AudioClip> SoundEffectClips { get; } = new();
    public Dictionary<SoundEffectType, List<AudioSource>> SoundEffectDictionary { get; } = new();

    /// <summary>The player's "Effect" setting, kept by the game manager.</summary>
    public bool IsEnabled => GameManager.Instance?.Effect ?? true;
    public bool IsMuted => !IsEnabled;

    public void SetEnabled(bool enabled)
    {
        if (GameManager.Instance != null) GameManager.Instance.Effect = enabled;
    }

    protected override void Awake()
    {
        Instance = this;
        foreach (var (type, clip) in GameServices.Of(World).Sounds.EffectClips) SoundEffectClips[type] = clip;
        // The menus' sounds are made in the background at once (by a backend with a device); any other effect is
        // made when it is first played, a few milliseconds late, and only the effects a player hears take memory.
        foreach (var type in FirstHeard)
            if (SoundEffectClips.TryGetValue(type, out var clip)) World.Audio.Prepare(clip);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Play(SoundEffectType type, float volume = 1f)
    {
        if (type == SoundEffectType.None || !IsEnabled) return;
        if (!SoundEffectClips.TryGetValue(type, out var clip)) return;
        if (!SoundEffectDictionary.TryGetValue(type, out var players))
            SoundEffectDictionary[type] = players = new List<AudioSource>();
        var player = players.FirstOrDefault(p => !p.IsPlaying);
        if (player == null)
        {
            player = new GameObject(type.ToString(), GameObject).AddComponent<AudioSource>();
            player.Clip = clip;
            players.Add(player);
        }
        player.Volume = volume;
        player.Play();
    }

    /// <summary>Forgets the published instance (a fresh start in the same process).</summary>
    public static void ResetStatic() => Instance = null;
}
