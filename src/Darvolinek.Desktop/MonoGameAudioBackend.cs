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
/// The device can be opened later than the backend is made (<see cref="OpenLater"/>): the game then starts on
/// the clock alone, and the device and every clip wait until <see cref="OpenDevice"/>, which the window calls
/// once its first frame is shown, so neither OpenAL nor a sample is in memory before the player sees anything.
/// Clips are made by background workers, never on the game thread, and only for a voice that is playing at a
/// volume above zero or a clip prepared for soon: a voice at volume 0 asks for its clip only when it rises. A
/// clip asked for before it is ready is played from its start as soon as it is (the clock has kept its voice
/// going meanwhile, so a one-shot that is already over stays silent, and a loop starts a moment late, rising
/// from silence so that its seam does not click). A clip asked for is made before those only prepared, and one
/// whose voices are all gone before a worker reaches it is not made. Once a clip is a device sound its float
/// samples are let go.
/// </remarks>
public sealed class MonoGameAudioBackend : SilentAudioBackend
{
    /// <summary>Seconds a loop that starts late, or that starts on a sample far from zero, takes to rise to its
    /// volume: long enough that no click is heard, short enough that the start is not heard as a fade.</summary>
    public const float RISE_TIME = 0.1f;

    private readonly ClipMaker _maker;
    private readonly ConcurrentQueue<SoundHandle> _made = new();
    private readonly List<Voice> _rising = new();
    // 0 not opened yet, 1 opening, 2 open, 3 no device.
    private int _device;

    private MonoGameAudioBackend() => _maker = new ClipMaker(_made);

    public override bool IsAudible => Volatile.Read(ref _device) != NO_DEVICE;

    private const int NOT_OPENED = 0, OPENING = 1, OPEN = 2, NO_DEVICE = 3;

    /// <summary>Whether the device is open and clips are being made.</summary>
    public bool IsDeviceOpen => Volatile.Read(ref _device) == OPEN;

    /// <summary>
    /// The device backend if a sound device opens now, otherwise the silent one (with one logged warning), so that
    /// a machine without sound still runs the game.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        var backend = new MonoGameAudioBackend();
        return backend.Open() ? backend : new SilentAudioBackend();
    }

    /// <summary>A backend whose device is opened by <see cref="OpenDevice"/>; until then voices run on the clock
    /// alone and no clip is made. Should no device open then, the game goes on silently.</summary>
    public static MonoGameAudioBackend OpenLater() => new();

    /// <summary>Opens the sound device on a worker, and then starts making the clips asked for meanwhile;
    /// returns at once. Only the first call does anything.</summary>
    public void OpenDevice()
    {
        if (Interlocked.CompareExchange(ref _device, OPENING, NOT_OPENED) != NOT_OPENED) return;
        var thread = new Thread(() => Open()) { IsBackground = true, Name = "Sound device" };
        thread.Start();
    }

    // Opening a sound proves the device: MonoGame opens OpenAL lazily, on the first sound.
    private bool Open()
    {
        Volatile.Write(ref _device, OPENING);
        // A failed search for a card makes ALSA write a line per step; the warning below says it once.
        var hushed = AlsaMessages.Hush();
        try
        {
            using (var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono))
            using (var instance = probe.CreateInstance())
                instance.Volume = 0;
            if (hushed) AlsaMessages.Restore();
            Volatile.Write(ref _device, OPEN);
            _maker.Start();
            return true;
        }
        catch (Exception ex)
        {
            var why = ex is NoAudioHardwareException ? "no sound device" : $"{ex.GetType().Name}: {ex.Message}";
            var alsa = AlsaMessages.Held > 0 ? $", {AlsaMessages.Held} ALSA messages held back" : "";
            ErrorLog.Warning($"Sound is off for this run ({why}{alsa}); the game plays silently");
            Volatile.Write(ref _device, NO_DEVICE);
            // What was asked for meanwhile is let go: its voices go on silently on the clock.
            _maker.Abandon();
            return false;
        }
    }

    public override void Prepare(AudioClip clip)
    {
        var handle = HandleOf(clip, urgent: false);
        handle.Prepared = true;
    }

    public override IAudioVoice CreateVoice(AudioClip clip) => Track(new Voice(this, clip));

    public override void Update(float seconds)
    {
        base.Update(seconds);
        // Clips the workers have made become device sounds here, on the game thread, and the voices that were
        // waiting for them start.
        while (_made.TryDequeue(out var handle)) handle.Finish();
        for (var i = _rising.Count - 1; i >= 0; i--)
            if (!_rising[i].Rise(seconds)) _rising.RemoveAt(i);
    }

    /// <summary>Whether a voice of this backend is sounding on the device (not only on the clock).</summary>
    internal static bool IsHeard(IAudioVoice voice) => voice is Voice { IsOnDevice: true };

    /// <summary>The volume the device plays a voice of this backend at (which may be rising to its own); NaN for
    /// a voice not on the device.</summary>
    internal static float DeviceVolume(IAudioVoice voice) => voice is Voice { IsOnDevice: true } v ? v.DeviceLevel : float.NaN;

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
        if (Volatile.Read(ref _device) == NO_DEVICE) handle.Finish();
        else if (clip.IsReady && IsDeviceOpen)
        {
            // Samples at hand (a recording, a clip made in code): nothing to wait for.
            handle.Convert();
            handle.Finish();
        }
        else _maker.Add(handle, urgent);
        return handle;
    }

    /// <summary>A voice no longer waits for its clip; a clip nobody waits for or prepared is not made.</summary>
    private void Forget(Voice voice, SoundHandle handle)
    {
        handle.Waiting.Remove(voice);
        if (handle.Waiting.Count > 0 || handle.Prepared || handle.IsDone) return;
        if (_maker.Cancel(handle) && handle.Clip.BackendHandle == handle) handle.Clip.BackendHandle = null;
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
        /// <summary>Asked to be ready soon, voice or not; game thread only.</summary>
        public bool Prepared { get; set; }
        public SoundEffect? Sound { get; private set; }
        public bool IsDone { get; private set; }
        /// <summary>The first sample is far from zero (a loop's seam): starting there at full volume clicks.</summary>
        public bool StartsLoud { get; private set; }
        private byte[]? _pcm;

        /// <summary>Makes the clip and its device samples; on a worker, or on the game thread for a clip at hand.</summary>
        public void Convert()
        {
            try
            {
                _pcm = ToPcm16(Clip);
                Clip.ReleaseSamples();
                StartsLoud = _pcm.Length >= 2 && Math.Abs((short)(_pcm[0] | _pcm[1] << 8)) > LOUD_START;
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Making sound {Clip.Name}; it plays silently");
                _pcm = Array.Empty<byte>();
            }
        }

        // About -50 dB of full scale: below it a start is not heard as a click.
        private const int LOUD_START = 100;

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
            foreach (var voice in Waiting) voice.Attach(this, late: true);
            Waiting.Clear();
        }
    }

    /// <summary>Background workers making clips in queue order; a clip someone is waiting to hear jumps the
    /// queue. Two workers where there are cores to spare, so that a long loop does not hold up a short effect.
    /// Nothing is made before <see cref="Start"/>.</summary>
    private sealed class ClipMaker(ConcurrentQueue<SoundHandle> made)
    {
        private readonly LinkedList<SoundHandle> _queue = new();
        private bool _started, _abandoned;

        public void Add(SoundHandle handle, bool urgent)
        {
            lock (_queue)
            {
                if (_abandoned)
                {
                    made.Enqueue(handle);
                    return;
                }
                handle.Node = urgent ? _queue.AddFirst(handle) : _queue.AddLast(handle);
                Monitor.Pulse(_queue);
            }
        }

        public void Start()
        {
            lock (_queue)
            {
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

        /// <summary>No device: everything queued is handed back unmade, and so is anything added later.</summary>
        public void Abandon()
        {
            lock (_queue)
            {
                _abandoned = true;
                foreach (var handle in _queue)
                {
                    handle.Node = null;
                    made.Enqueue(handle);
                }
                _queue.Clear();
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

        /// <summary>Takes a clip no worker has begun out of the queue; false when one has.</summary>
        public bool Cancel(SoundHandle handle)
        {
            lock (_queue)
            {
                if (handle.Node is not { List: not null } node) return false;
                _queue.Remove(node);
                handle.Node = null;
                return true;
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
        private readonly MonoGameAudioBackend _owner;
        private SoundHandle? _handle;
        private SoundEffect? _sound;
        private SoundEffectInstance? _instance;
        private bool _failed;
        // While rising from silence: how far it has come, 0..1, of the voice's own volume.
        private float _rise = 1f;

        public Voice(MonoGameAudioBackend owner, AudioClip clip) : base(clip) => _owner = owner;

        public override float Volume
        {
            get => base.Volume;
            set
            {
                base.Volume = value;
                if (IsPlaying) Want();
                Device(i => i.Volume = DeviceLevel);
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

        /// <summary>The volume the device is given: the voice's, scaled while it rises.</summary>
        public float DeviceLevel => Math.Clamp(Volume * _rise, 0f, 1f);

        /// <summary>Asks for the clip once the voice is to be heard: playing, at a volume above zero.</summary>
        private void Want()
        {
            if (_handle != null || IsDisposed || Volume <= 0) return;
            var handle = _owner.HandleOf(Clip, urgent: true);
            _handle = handle;
            if (handle.IsDone) Attach(handle, late: false);
            else handle.Waiting.Add(this);
        }

        /// <summary>The sound has been made: a voice the clock has playing starts on the device, from the top.</summary>
        public void Attach(SoundHandle handle, bool late)
        {
            if (IsDisposed || handle.Sound == null || _sound != null) return;
            _sound = handle.Sound;
            // A loop that comes in late, or starts on a loud sample, rises from silence instead of clicking in.
            if (Loop && (late || handle.StartsLoud) && _rise >= 1f)
            {
                _rise = 0f;
                _owner._rising.Add(this);
            }
            if (IsPlaying) StartDevice(resume: false);
        }

        /// <summary>One frame of rising; false once it is at its own volume (or gone).</summary>
        public bool Rise(float seconds)
        {
            if (IsDisposed)
            {
                _rise = 1f;
                return false;
            }
            _rise = Math.Min(1f, _rise + seconds / RISE_TIME);
            Device(i => i.Volume = DeviceLevel);
            return _rise < 1f;
        }

        public override void Play()
        {
            if (IsDisposed) return;
            var resume = IsPaused;
            base.Play();
            Want();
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
                i.Volume = DeviceLevel;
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
            if (_handle is { IsDone: false } waiting) _owner.Forget(this, waiting);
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
