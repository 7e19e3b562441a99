using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Darvolinek.Narrator;

/// <summary>
/// Speaks every story episode of content/story/story.json in the grandmother's voice and lays a soft music bed
/// under it: content/story/{c}/{NN}.ogg, mono Ogg Vorbis. The title is read first, then a long breath, then the
/// narration, with pauses at every sentence end and comma that espeak-ng alone would make too short.
/// </summary>
public static class StoryClips
{
    public const string STORY_FOLDER = "story";
    public const string INDEX_FILE = "story.json";

    /// <summary>Speech rate, pitch and the pauses, chosen by ear: slow enough for a child, a little low for an
    /// old woman's voice, and the pauses long enough to hear where a sentence ends.</summary>
    public sealed record Voice(string Name = "fa+f3", int Speed = 140, int Pitch = 38, int TitlePauseMs = 1100,
        int SentencePauseMs = 450, int CommaPauseMs = 180);

    private const int Rate = 16000;
    // The bed sits this far under the voice (as a factor on the mix); speech stays clear over it.
    private const double BedLevel = 0.11;
    private const double ChordSeconds = 6;
    // A calm four-chord turn (A minor, F, C, G), each chord three soft sine voices.
    private static readonly double[][] Chords =
    [
        [220.00, 261.63, 329.63],
        [174.61, 220.00, 261.63],
        [196.00, 261.63, 329.63],
        [196.00, 246.94, 293.66],
    ];

    private sealed record Episode(int Level, string LevelKey, string KeyWord, string Text, string Clip);
    private sealed record CharacterEpisodes(int Character, List<Episode> Episodes);
    private sealed record Index(List<CharacterEpisodes> Characters);

    /// <summary>Remakes every clip; 0 when all were made.</summary>
    public static int MakeAll(string content, Voice voice, Func<string, string[], bool> run)
    {
        var root = Path.Combine(content, STORY_FOLDER);
        Index? index;
        try
        {
            index = JsonSerializer.Deserialize<Index>(File.ReadAllText(Path.Combine(root, INDEX_FILE)));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"content/story/{INDEX_FILE} could not be read: {ex.Message}");
            return 1;
        }
        if (index?.Characters is not { Count: > 0 })
        {
            Console.Error.WriteLine($"content/story/{INDEX_FILE} names no episodes");
            return 1;
        }

        var scratch = Directory.CreateTempSubdirectory("narrator-story-");
        try
        {
            if (MakeBed(scratch.FullName, run) is not { } bed) return 1;
            long total = 0;
            foreach (var e in index.Characters.SelectMany(c => c.Episodes))
            {
                var lines = File.ReadAllText(Path.Combine(root, e.Text)).Split('\n');
                if (lines.Length < 3 || lines[0].Trim().Length == 0)
                {
                    Console.Error.WriteLine($"{e.Text}: not a title, an empty line and a narration");
                    return 1;
                }
                var target = Path.Combine(root, e.Clip);
                if (!Speak(scratch.FullName, bed, Ssml(lines[0].Trim(), string.Join(' ', lines.Skip(2)).Trim(), voice), target, voice, run, out var seconds))
                    return 1;
                var size = new FileInfo(target).Length;
                total += size;
                Console.WriteLine($"{e.Clip}: {seconds:0.0} s, {size / 1024} kB");
            }
            Console.WriteLine($"{total / 1024} kB in all");
            return 0;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>Makes the music bed every clip is laid on, in <paramref name="scratch"/>; null when sox failed.</summary>
    public static string? MakeBed(string scratch, Func<string, string[], bool> run)
    {
        var bed = Path.Combine(scratch, "turn.wav");
        return MakeChordTurn(scratch, bed, run) ? bed : null;
    }

    /// <summary>Speaks <paramref name="ssml"/> and lays the bed under it into <paramref name="target"/> (mono Ogg
    /// Vorbis); <paramref name="seconds"/> is the clip's length.</summary>
    public static bool Speak(string scratch, string bed, string ssml, string target, Voice voice, Func<string, string[], bool> run, out double seconds)
    {
        seconds = 0;
        var markup = Path.Combine(scratch, "episode.ssml");
        File.WriteAllText(markup, ssml);
        var spoken = Path.Combine(scratch, "spoken.wav");
        var clean = Path.Combine(scratch, "clean.wav");
        var under = Path.Combine(scratch, "under.wav");
        if (!run("espeak-ng", ["-m", "-v", voice.Name, "-s", Num(voice.Speed), "-p", Num(voice.Pitch), "-w", spoken, "-f", markup]))
            return false;
        // The voice at 16 kHz with its peak at -1 dB, a moment of music before it starts and after it ends.
        if (!run("sox", ["-D", spoken, "-c", "1", "-r", Num(Rate), clean, "highpass", "90", "norm", "-1", "pad", "1.2", "2"]))
            return false;
        seconds = Seconds(clean);
        var repeats = (int)Math.Ceiling(seconds / (ChordSeconds * Chords.Length));
        if (!run("sox", ["-D", bed, under, "repeat", Num(repeats), "trim", "0", Num(seconds), "fade", "t", "1", Num(seconds), "2.5"]))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Repeatable mode fixes the Ogg stream serial, so an unchanged text remakes the same bytes.
        // Quality 0 keeps a minute of mono speech near 170 kB and still sounds clean at this rate.
        return run("sox", ["-R", "-D", "-m", "-v", "1", clean, "-v", Num(BedLevel), under, "-C", "0", target, "norm", "-1"]);
    }

    /// <summary>The episode as espeak-ng's markup (a narration without a title when it is empty): the pauses it makes at punctuation are stretched by breaks.</summary>
    public static string Ssml(string title, string narration, Voice voice)
    {
        var sb = new StringBuilder("<speak>");
        if (title.Length > 0) sb.Append(SecurityElement.Escape(title)).Append($"<break time=\"{voice.TitlePauseMs}ms\"/>");
        foreach (var c in narration)
        {
            sb.Append(SecurityElement.Escape(c.ToString()));
            if (c is '.' or '؟' or '!' or ':') sb.Append($"<break time=\"{voice.SentencePauseMs}ms\"/>");
            else if (c is '،' or '؛') sb.Append($"<break time=\"{voice.CommaPauseMs}ms\"/>");
        }
        return sb.Append("</speak>").ToString();
    }

    // One pass through the chord turn, soft attack and release on every chord, dark and a little roomy.
    private static bool MakeChordTurn(string scratch, string target, Func<string, string[], bool> run)
    {
        var parts = new List<string>();
        for (var i = 0; i < Chords.Length; i++)
        {
            var part = Path.Combine(scratch, $"chord-{i}.wav");
            var args = new List<string> { "-n", "-r", Num(Rate), "-c", "1", part, "synth", Num(ChordSeconds), "sine", Num(Chords[i][0]) };
            foreach (var f in Chords[i].Skip(1)) args.AddRange(["synth", "sine", "mix", Num(f)]);
            args.AddRange(["fade", "q", "1.5", Num(ChordSeconds), "1.5", "lowpass", "900", "tremolo", "0.3", "20"]);
            if (!run("sox", [.. args])) return false;
            parts.Add(part);
        }
        return run("sox", [.. parts, target, "reverb", "40", "norm", "-3"]);
    }

    private static double Seconds(string wav)
    {
        var clip = Darvolinek.Engine.WavFile.Load(wav);
        return clip == null ? 0 : clip.Samples.Length / (double)(clip.SampleRate * clip.Channels);
    }

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
