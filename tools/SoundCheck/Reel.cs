using System.Diagnostics;
using System.Globalization;
using System.Threading;
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

/// <summary>Every sound of the game in one file, at the volumes the game plays them, for measuring the mix.</summary>
internal static class Reel
{
    private const int Rate = 44100;
    private const float Gap = 0.5f, MusicSeconds = 4f;

    /// <summary>Effects the game plays below full volume.</summary>
    private static readonly Dictionary<SoundEffectType, float> Volumes = new() { [SoundEffectType.MainWord] = 0.8f };

    public static void Write(string folder, IReadOnlyDictionary<SoundEffectType, AudioClip> effects, IReadOnlyDictionary<MusicType, AudioClip> music)
    {
        var samples = new List<float>();
        var index = new List<string>();
        void Add(string name, float[] clip, int rate, float volume, float seconds)
        {
            var start = samples.Count / (float)Rate;
            var n = (int)(seconds * Rate);
            for (var i = 0; i < n; i++)
            {
                // Loops are made at a lower rate: stepped up by straight lines between their samples.
                var at = i * (double)rate / Rate % clip.Length;
                var k = (int)at;
                var next = clip[(k + 1) % clip.Length];
                samples.Add(volume * (float)(clip[k] + (next - clip[k]) * (at - k)));
            }
            samples.AddRange(new float[(int)(Gap * Rate)]);
            index.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {start:F3} {seconds:F3}"));
        }
        foreach (var (type, clip) in music.OrderBy(m => m.Key)) Add(clip.Name, clip.Samples, clip.SampleRate, 1, MusicSeconds);
        foreach (var (type, clip) in effects.OrderBy(e => e.Key))
            Add(clip.Name, clip.Samples, clip.SampleRate, Volumes.GetValueOrDefault(type, 1f), clip.Length);
        WavFile.Save(new AudioClip("reel", samples.ToArray(), Rate), Path.Combine(folder, "reel.wav"));
        File.WriteAllLines(Path.Combine(folder, "reel.txt"), index);
        Console.WriteLine($"reel: {index.Count} parts, {samples.Count / (float)Rate:F1} s");
    }

    public static int Play(string path)
    {
        var clip = WavFile.Load(path);
        if (clip == null) return 1;
        var world = new World(MonoGameAudioBackend.CreateOrSilent());
        if (!world.Audio.IsAudible) return 1;
        var source = new GameObject(world, "reel").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Stepped on the wall clock: the device plays in real time, and the voice must live until it has.
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (source.IsPlaying || clock.Elapsed.TotalSeconds < clip.Length + 0.5)
        {
            Thread.Sleep(20);
            var now = clock.Elapsed.TotalSeconds;
            world.Step((float)(now - last));
            last = now;
        }
        return 0;
    }
}
