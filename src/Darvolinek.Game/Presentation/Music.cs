using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// The game's music: two looping players with half-second fades. Player 0 carries the menu and story music and
/// starts as soon as the component is made; player 1 carries the current character's gameplay music and only
/// plays while the gameplay scene is open, with player 0 paused under it. Obeys the "Music" setting.
/// </summary>
/// <remarks>
/// Fades run on unscaled time, so music keeps moving while the game's time is frozen behind a popup. Each player
/// has one fade at a time (a new one takes over from where the old one stood) and at most one pending step (what
/// happens when a fade-out ends: stop, pause, or switch track); a new instruction for a player cancels its pending
/// step, but a bare volume change does not, so a volume set during a change of track never loses the new track.
/// </remarks>
public sealed class Music : Component
{
    /// <summary>The setting's key in the preference store.</summary>
    public const string MUSIC_KEY = GameSettings.MUSIC_KEY;

    /// <summary>Length of every track change and hand-over fade, in seconds.</summary>
    public const float FADE_TIME = 0.5f;

    private readonly Tween?[] _fades = new Tween?[2];
    private readonly Routine?[] _pending = new Routine?[2];

    /// <summary>The published instance, once the component exists.</summary>
    public static Music? instance { get; private set; }

    /// <summary>Where the "Music" setting is read: the game root points it at the game manager's setting;
    /// until then it reads the preference store (on unless set to 0).</summary>
    public Func<bool> MusicSetting { get; set; } = DefaultSetting;

    /// <summary>The two players: 0 for menu and story music, 1 for gameplay music.</summary>
    public AudioSource[] audioSource { get; } = new AudioSource[2];

    /// <summary>The loops by type; a type without a clip plays silence.</summary>
    public Dictionary<MusicType, AudioClip> musicClips { get; } = new();

    /// <summary>The type on player 0; <see cref="MusicType.None"/> until the first <see cref="Play(MusicType, float, float)"/>.</summary>
    public MusicType currentType { get; private set; } = MusicType.None;

    /// <summary>The "Music" setting.</summary>
    public bool IsEnabled => ReadSetting();

    /// <summary>The negation of <see cref="IsEnabled"/>.</summary>
    public bool IsMuted => !IsEnabled;

    protected override void Awake()
    {
        instance = this;
        foreach (var (type, clip) in GameServices.Of(World).Sounds.MusicClips) musicClips[type] = clip;
        for (var i = 0; i < 2; i++)
        {
            var player = new GameObject($"MusicPlayer{i}", GameObject).AddComponent<AudioSource>();
            player.Loop = true;
            audioSource[i] = player;
        }
        audioSource[0].Clip = ClipOf(MusicType.Menu);
        audioSource[1].Clip = ClipOf(MusicType.Game);
        // The menu player plays from the start, like a source that plays on waking; a player who turned music
        // off is not greeted by it, though (nor is its loop made). Any other loop is made when it is chosen: during
        // the half second its predecessor fades out, or while a level opens.
        if (IsEnabled) audioSource[0].Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes <paramref name="type"/> the music of player 0 at the given pitch and volume: the old track
    /// fades out over half a second and the new one fades in over another. The same type already playing only
    /// takes the new pitch. With music off the track is changed but stays silent.</summary>
    public void Play(MusicType type, float pitch, float volume)
    {
        var player = audioSource[0];
        player.Pitch = pitch;
        var playing = player.IsPlaying && !IsLeaving(0);
        if (type == currentType && playing) return;
        if (currentType == MusicType.None && playing && type != MusicType.None && player.Clip == ClipOf(type))
        {
            // The track the player woke up with is the one asked for: take it over rather than restart it.
            currentType = type;
            Fade(0, volume, FADE_TIME);
            return;
        }
        currentType = type;
        // A track that comes in silent is made when it is first turned up, not before.
        if (volume > 0 && ClipOf(type) is { } next) World.Audio.Prepare(next);
        if (!player.IsPlaying || player.Time <= 0)
        {
            // Nothing to hear fade out (stopped, or not yet played a moment, as the track the player woke up with
            // when a screen chooses another as the game is built): change at once.
            Cancel(0);
            Switch(type, volume);
            return;
        }
        FadeThen(0, 0, FADE_TIME, () => Switch(type, volume));
    }

    /// <summary>Replays <see cref="currentType"/> at pitch 1 and volume 1.</summary>
    public void Play() => Play(currentType, 1, 1);

    /// <summary>With <paramref name="updateMusic"/>, applies the "Music" setting to the players at once: on, the
    /// current track plays; off, the music fades out and stops. <paramref name="enabled"/> is the value the caller
    /// has just stored in the setting, which is what the players follow.</summary>
    public void SetEnabled(bool enabled, bool updateMusic)
    {
        if (updateMusic) UpdateSetting();
    }

    /// <summary>Fades player 0 to <paramref name="value"/> over half a second.</summary>
    public void SetVolume(float value) => SetVolume(value, FADE_TIME);

    /// <summary>Fades player 0 to <paramref name="value"/> over <paramref name="time"/> seconds.</summary>
    public void SetVolume(float value, float time) => Fade(0, value, time);

    /// <summary>Silences player 0 at once; it keeps playing, so a later volume brings it back where it is.</summary>
    public void SetVolumeZero()
    {
        _fades[0]?.Kill();
        audioSource[0].Volume = 0;
    }

    /// <summary>Fades player 0 out over half a second, then stops it.</summary>
    public void Stop()
    {
        if (!audioSource[0].IsPlaying) return;
        FadeThen(0, 0, FADE_TIME, () => audioSource[0].Stop());
    }

    /// <summary>Sets player 0's pitch (1 = as rendered).</summary>
    public void SetPitch(float pitch) => audioSource[0].Pitch = pitch;

    /// <summary>Chooses player 1's track, for the level about to be played. A track already playing there is
    /// replaced and carries on with the new one.</summary>
    public void SetGamePlayMusicClip(MusicType type)
    {
        var player = audioSource[1];
        var clip = ClipOf(type);
        if (player.Clip == clip) return;
        if (clip != null) World.Audio.Prepare(clip);
        var wasPlaying = player.IsPlaying && !IsLeaving(1);
        player.Clip = clip;
        if (wasPlaying) player.Play();
    }

    /// <summary>Hands over to the gameplay music: player 0 fades out and pauses, player 1 resumes (or starts)
    /// at <paramref name="pitch"/> and fades in to <paramref name="volume"/>. Nothing with music off.</summary>
    public void PlayGamePlayMusic(float pitch, float volume)
    {
        if (!IsEnabled) return;
        if (audioSource[0].IsPlaying) FadeThen(0, 0, FADE_TIME, () => audioSource[0].Pause());
        var player = audioSource[1];
        Cancel(1);
        if (!player.IsPlaying)
        {
            player.Volume = 0;
            player.Play();
        }
        player.Pitch = pitch;
        Fade(1, volume, FADE_TIME);
    }

    /// <summary>Hands back to the menu music: player 0 resumes and fades up to full volume, player 1 fades out
    /// and pauses. Nothing with music off.</summary>
    public void StopGamePlayMusic()
    {
        if (!IsEnabled) return;
        var menu = audioSource[0];
        Cancel(0);
        if (!menu.IsPlaying && menu.Clip != null) menu.Play();
        Fade(0, 1, FADE_TIME);
        if (audioSource[1].IsPlaying) FadeThen(1, 0, FADE_TIME, () => audioSource[1].Pause());
    }

    /// <summary>Forgets the published instance and the setting's source (a fresh start in the same process).</summary>
    public static void ResetStatic()
    {
        instance = null;
    }

    // Read as the settings store it, so that the music wakes silent for a player who switched it off.
    private static bool DefaultSetting() => Inventory.GameSettings.ReadSwitch(MUSIC_KEY);

    private bool ReadSetting()
    {
        try
        {
            return MusicSetting();
        }
        catch (Exception ex)
        {
            // An unreadable setting must not take the music component down with it; music on is the default.
            ErrorLog.Exception(ex, "reading the music setting");
            return true;
        }
    }

    private void UpdateSetting()
    {
        if (IsEnabled)
        {
            Play(currentType, 1, 1);
            return;
        }
        // Off means no music at all: the gameplay player goes quiet too, should it be playing.
        for (var i = 0; i < 2; i++)
        {
            var player = audioSource[i];
            if (player.IsPlaying) FadeThen(i, 0, FADE_TIME, player.Stop);
        }
    }

    /// <summary>The step after the old track has faded: the new track goes on, silent, and fades in.</summary>
    private void Switch(MusicType type, float volume)
    {
        var player = audioSource[0];
        player.Stop();
        player.Clip = ClipOf(type);
        if (type == MusicType.None) return;
        player.Volume = 0;
        if (IsEnabled) player.Play();
        Fade(0, volume, FADE_TIME);
    }

    private AudioClip? ClipOf(MusicType type) => musicClips.GetValueOrDefault(type);

    private bool IsLeaving(int i) => _pending[i] is { IsDone: false };

    private void Fade(int i, float to, float time)
    {
        _fades[i]?.Kill();
        var player = audioSource[i];
        _fades[i] = time <= 0
            ? null
            : player.GameObject.TweenValue(() => player.Volume, v => player.Volume = v, to, time)
                .SetEase(Ease.Linear).SetUnscaled();
        if (time <= 0) player.Volume = to;
    }

    private void FadeThen(int i, float to, float time, Action then)
    {
        Cancel(i);
        Fade(i, to, time);
        _pending[i] = StartRoutine(After(time, then));
    }

    private void Cancel(int i)
    {
        _pending[i]?.Stop();
        _pending[i] = null;
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
