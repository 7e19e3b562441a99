using System.Collections.Concurrent;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Darvolinek.Desktop;

/// <summary>
/// Plays the world's sounds through MonoGame (OpenAL). The engine's clock stays the authority on where a voice
/// is and when it ends, exactly as in a headless run; the device only follows, so the game behaves the same
/// with and without speakers.
/// </summary>
/// <remarks>
/// Clips that are made on first use are made here by background workers, never on the game thread: a clip
/// asked to be played before it is ready is played from its start as soon as it is (the clock has kept its
/// voice going meanwhile, so a one-shot that is already over stays silent, and a loop starts a moment late).
/// A clip asked for is made before those only prepared. Once a clip is a device sound its float samples are
/// let go.
/// </remarks>
public sealed class MonoGameAudioBackend : SilentAudioBackend
{
    private readonly ClipMaker _maker;
    private readonly ConcurrentQueue<SoundHandle> _made = new();

    private MonoGameAudioBackend() => _maker = new ClipMaker(_made);

    public override bool IsAudible => true;

    /// <summary>
    /// The device backend if a sound device opens, otherwise the silent one (with one logged warning), so that
    /// a machine without sound still runs the game.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        // A failed search for a card makes ALSA write a line per step; the warning below says it once.
        var hushed = AlsaMessages.Hush();
        try
        {
            // Opening a sound proves the device: MonoGame opens OpenAL lazily, on the first sound.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0;
            if (hushed) AlsaMessages.Restore();
            return new MonoGameAudioBackend();
        }
        catch (Exception ex)
        {
            var why = ex is NoAudioHardwareException ? "no sound device" : $"{ex.GetType().Name}: {ex.Message}";
            var alsa = AlsaMessages.Held > 0 ? $", {AlsaMessages.Held} ALSA messages held back" : "";
            ErrorLog.Warning($"Sound is off for this run ({why}{alsa}); the game plays silently");
            return new SilentAudioBackend();
        }
    }

    public override void Prepare(AudioClip clip) => HandleOf(clip, urgent: false);

    public override IAudioVoice CreateVoice(AudioClip clip)
    {
        var handle = HandleOf(clip, urgent: true);
        var voice = new Voice(clip, handle.Sound);
        if (!handle.IsDone) handle.Waiting.Add(voice);
        return Track(voice);
    }

    public override void Update(float seconds)
    {
        base.Update(seconds);
        // Clips the workers have made become device sounds here, on the game thread, and the voices that were
        // waiting for them start.
        while (_made.TryDequeue(out var handle)) handle.Finish();
    }

    /// <summary>Whether a voice of this backend is sounding on the device (not only on the clock).</summary>
    internal static bool IsHeard(IAudioVoice voice) => voice is Voice { IsOnDevice: true };

    /// <summary>The clip's device sound, made or on its way; made first of all when <paramref name="urgent"/>.</summary>
    private SoundHandle HandleOf(AudioClip clip, bool urgent)
    {
        if (clip.BackendHandle is SoundHandle known)
        {
            if (urgent && !known.IsDone) _maker.Hurry(known);
            return known;
        }
        var handle = new SoundHandle(clip);
        clip.BackendHandle = handle;
        if (clip.IsReady)
        {
            // Samples at hand (a recording, a clip made in code): nothing to wait for.
            handle.Convert();
            handle.Finish();
        }
        else _maker.Add(handle, urgent);
        return handle;
    }

    /// <summary>A clip on its way to the device: its 16-bit samples once a worker has made them, then the
    /// device sound (null when it could not be made, which is logged once and plays silently).</summary>
    private sealed class SoundHandle(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        /// <summary>The maker's place in its queue; the maker's lock guards it.</summary>
        public LinkedListNode<SoundHandle>? Node { get; set; }
        /// <summary>Voices made before the sound; game thread only.</summary>
        public List<Voice> Waiting { get; } = new();
        public SoundEffect? Sound { get; private set; }
        public bool IsDone { get; private set; }
        private byte[]? _pcm;

        /// <summary>Makes the clip and its device samples; on a worker, or on the game thread for a clip at hand.</summary>
        public void Convert()
        {
            try
            {
                _pcm = ToPcm16(Clip);
                Clip.ReleaseSamples();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Making sound {Clip.Name}; it plays silently");
                _pcm = Array.Empty<byte>();
            }
        }

        /// <summary>Game thread: the device sound from the samples, and the waiting voices started.</summary>
        public void Finish()
        {
            if (IsDone) return;
            IsDone = true;
            try
            {
                if (_pcm is { } pcm && pcm.Length >= 2 * Clip.Channels)
                    Sound = new SoundEffect(pcm, Clip.SampleRate, Clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Preparing sound {Clip.Name}; it plays silently");
            }
            _pcm = null;
            foreach (var voice in Waiting) voice.Attach(Sound);
            Waiting.Clear();
        }
    }

    /// <summary>Background workers making clips in queue order; a clip someone is waiting to hear jumps the
    /// queue. Two workers where there are cores to spare, so that a long loop does not hold up a short effect.</summary>
    private sealed class ClipMaker(ConcurrentQueue<SoundHandle> made)
    {
        private readonly LinkedList<SoundHandle> _queue = new();
        private bool _started;

        public void Add(SoundHandle handle, bool urgent)
        {
            lock (_queue)
            {
                handle.Node = urgent ? _queue.AddFirst(handle) : _queue.AddLast(handle);
                Monitor.Pulse(_queue);
                if (_started) return;
                _started = true;
            }
            var workers = Environment.ProcessorCount >= 4 ? 2 : 1;
            for (var i = 0; i < workers; i++)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = "Sound maker " + (i + 1) };
                try
                {
                    thread.Priority = ThreadPriority.BelowNormal; // the game thread comes first
                }
                catch (Exception)
                {
                    // Some platforms keep every thread at one priority.
                }
                thread.Start();
            }
        }

        public void Hurry(SoundHandle handle)
        {
            lock (_queue)
            {
                if (handle.Node is not { List: not null } node || node == _queue.First) return;
                _queue.Remove(node);
                _queue.AddFirst(node);
            }
        }

        private void Work()
        {
            while (true)
            {
                SoundHandle handle;
                lock (_queue)
                {
                    while (_queue.First == null) Monitor.Wait(_queue);
                    handle = _queue.First.Value;
                    _queue.RemoveFirst();
                    handle.Node = null;
                }
                handle.Convert();
                made.Enqueue(handle);
            }
        }
    }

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
        private SoundEffect? _sound;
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

        public bool IsOnDevice => _instance is { IsDisposed: false, State: SoundState.Playing };

        /// <summary>The sound has been made: a voice the clock has playing starts on the device, from the top.</summary>
        public void Attach(SoundEffect? sound)
        {
            if (IsDisposed || sound == null || _sound != null) return;
            _sound = sound;
            if (IsPlaying) StartDevice(resume: false);
        }

        public override void Play()
        {
            if (IsDisposed) return;
            var resume = IsPaused;
            base.Play();
            StartDevice(resume);
        }

        private void StartDevice(bool resume)
        {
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
