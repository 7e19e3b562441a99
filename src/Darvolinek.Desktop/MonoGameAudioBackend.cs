using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Darvolinek.Desktop;

/// <summary>
/// Plays the world's sounds through MonoGame (OpenAL). The engine's clock stays the authority on where a voice
/// is and when it ends, exactly as in a headless run; the device only follows, so the game behaves the same
/// with and without speakers.
/// </summary>
public sealed class MonoGameAudioBackend : SilentAudioBackend
{
    private MonoGameAudioBackend() { }

    public override bool IsAudible => true;

    /// <summary>
    /// The device backend if a sound device opens, otherwise the silent one (with one logged warning), so that
    /// a machine without sound still runs the game.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            // Opening a sound proves the device: MonoGame opens OpenAL lazily, on the first sound.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0;
            return new MonoGameAudioBackend();
        }
        catch (Exception ex)
        {
            var why = ex is NoAudioHardwareException ? "no sound device" : $"{ex.GetType().Name}: {ex.Message}";
            ErrorLog.Warning($"Sound is off for this run ({why}); the game plays silently");
            return new SilentAudioBackend();
        }
    }

    public override IAudioVoice CreateVoice(AudioClip clip) => Track(new Voice(clip, SoundOf(clip)));

    /// <summary>The clip as a MonoGame sound, made once per clip; null when it cannot be made (logged once).</summary>
    private static SoundEffect? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is SoundHandle known) return known.Sound;
        SoundEffect? sound = null;
        try
        {
            if (clip.Samples.Length >= clip.Channels)
                sound = new SoundEffect(ToPcm16(clip), clip.SampleRate,
                    clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Preparing sound {clip.Name}; it plays silently");
        }
        clip.BackendHandle = new SoundHandle(sound);
        return sound;
    }

    private sealed record SoundHandle(SoundEffect? Sound);

    /// <summary>Interleaved floats in -1..1 as little-endian 16-bit PCM, whole frames only.</summary>
    internal static byte[] ToPcm16(AudioClip clip)
    {
        var samples = clip.Samples;
        var n = samples.Length - samples.Length % clip.Channels;
        var bytes = new byte[n * 2];
        for (var i = 0; i < n; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    /// <summary>MonoGame's pitch, in octaves (-1..1), for a playback rate (1 = as recorded).</summary>
    internal static float OctavesOf(float rate) => rate > 0 ? Math.Clamp(MathF.Log2(rate), -1f, 1f) : -1f;

    private sealed class Voice : ClockedVoice
    {
        private readonly SoundEffect? _sound;
        private SoundEffectInstance? _instance;
        private bool _failed;

        public Voice(AudioClip clip, SoundEffect? sound) : base(clip) => _sound = sound;

        public override float Volume
        {
            get => base.Volume;
            set
            {
                base.Volume = value;
                Device(i => i.Volume = Math.Clamp(value, 0f, 1f));
            }
        }

        public override float Pitch
        {
            get => base.Pitch;
            set
            {
                base.Pitch = value;
                Device(i => i.Pitch = OctavesOf(base.Pitch));
            }
        }

        public override bool Loop
        {
            get => base.Loop;
            set
            {
                if (base.Loop == value) return;
                base.Loop = value;
                // MonoGame's OpenAL sounds take the flag while playing (XNA's refused it), so the device keeps
                // looping exactly as long as the clock does.
                Device(i => i.IsLooped = value);
            }
        }

        public override void Play()
        {
            if (IsDisposed) return;
            var resume = IsPaused;
            base.Play();
            var instance = Instance();
            if (instance == null) return;
            Device(i =>
            {
                if (resume && i.State == SoundState.Paused)
                {
                    i.Resume();
                    return;
                }
                if (i.State != SoundState.Stopped) i.Stop();
                i.IsLooped = Loop;
                i.Volume = Math.Clamp(Volume, 0f, 1f);
                i.Pitch = OctavesOf(Pitch);
                i.Play();
            });
        }

        public override void Pause()
        {
            var was = IsPlaying;
            base.Pause();
            if (was) Device(i => i.Pause());
        }

        public override void Stop()
        {
            base.Stop();
            Device(i => i.Stop());
        }

        protected override void OnEnded() => Device(i => i.Stop());

        public override void Dispose()
        {
            base.Dispose();
            try
            {
                _instance?.Dispose();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Releasing sound {Clip.Name}");
            }
            _instance = null;
        }

        private SoundEffectInstance? Instance()
        {
            if (_instance != null || _failed || _sound == null || IsDisposed) return _instance;
            try
            {
                _instance = _sound.CreateInstance();
            }
            catch (Exception ex)
            {
                // Too many sounds at once, or the device went away: this voice goes on silently on the clock.
                _failed = true;
                ErrorLog.Exception(ex, $"Playing sound {Clip.Name}");
            }
            return _instance;
        }

        private void Device(Action<SoundEffectInstance> action)
        {
            if (_instance == null || _instance.IsDisposed) return;
            try
            {
                action(_instance);
            }
            catch (Exception ex)
            {
                _failed = true;
                ErrorLog.Exception(ex, $"Sound {Clip.Name}");
                _instance.Dispose();
                _instance = null;
            }
        }
    }
}
