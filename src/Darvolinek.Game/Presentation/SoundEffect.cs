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
        // A backend with a device makes the clips in the background now, so that none is late on first use.
        foreach (var (type, clip) in GameServices.Of(World).Sounds.EffectClips)
        {
            SoundEffectClips[type] = clip;
            World.Audio.Prepare(clip);
        }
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
