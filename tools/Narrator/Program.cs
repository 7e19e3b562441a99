/*
 * Parses the options, locates the content folder and checks for the tools, then either hands over
 * to CinematicClips or StoryClips or speaks the biographies in its own loop. Both classes get Run
 * as a delegate, so all the speaking and mixing starts its tools through that one function. The
 * biography loop keeps its intermediate files in a temporary folder and writes only the finished
 * clip to the narration folder. The exit code is 2 for bad usage or no content folder, 1 when a
 * later step fails and 0 at the end; the first failure stops the run, and clips finished before it
 * stay.
 */
using System.Diagnostics;
using Darvolinek.Engine;
using Darvolinek.Game.Content;

// Speaks every character's biography from content/characters.json with espeak-ng's Persian voice and writes the
// clips the character introduction plays: content/narration/narration-{n}.wav (the name each entry's StoryClip
// gives), mono 16-bit, normalised and padded by sox when it is there. The game itself only reads the WAV files.
// With --story it speaks the story's episodes instead (content/story/story.json) into Ogg Vorbis clips with a
// music bed under them, and with --cinematic the opening cinematic's two narrations; both need sox.

var content = FindContent();
var voice = "fa";
var speed = 140;
var useSox = true;
var story = false;
var cinematic = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--voice" when i + 1 < args.Length: voice = args[++i]; break;
        // The index moves on only after the number has parsed, so for "--speed fast" the default
        // case still sees and reports '--speed'. An option that lacks its value ends up there too.
        case "--speed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): speed = s; i++; break;
        case "--no-sox": useSox = false; break;
        case "--story": story = true; break;
        case "--cinematic": cinematic = true; break;
        case "--help" or "-h":
            Console.WriteLine("""
                Narrator: content/characters.json -> content/narration/*.wav (needs espeak-ng; sox optional)
                  --content DIR   the content folder (default: content/ of the repository around the current folder)
                  --voice NAME    espeak-ng voice (default fa)
                  --speed WPM     words per minute (default 140)
                  --no-sox        keep espeak-ng's own output, unnormalised
                  --story         remake every story clip instead: content/story/{c}/{NN}.ogg (needs sox;
                                  --voice and --speed default to the grandmother's fa+f3 at 140)
                  --cinematic     remake the opening cinematic's two narrations instead:
                                  content/cinematic/{first,second}.txt -> .ogg (needs sox; her voice as above)
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (--help lists them)");
            return 2;
    }
}
if (content == null)
{
    Console.Error.WriteLine("no content folder found; run from the repository or pass --content DIR");
    return 2;
}

// Read before the modes part, so an unreadable character list stops --story and --cinematic as
// well.
var entries = CharacterContent.Read(Path.Combine(content, CharacterContent.CHARACTERS_FILE));
if (entries == null)
{
    Console.Error.WriteLine("content/characters.json could not be read (see the line above)");
    return 1;
}
if (!Have("espeak-ng"))
{
    Console.Error.WriteLine("espeak-ng is not installed (apt-get install -y espeak-ng)");
    return 1;
}
// False after --no-sox or when sox is missing, so either one makes the story and cinematic modes
// stop below.
useSox &= Have("sox");
if (story || cinematic)
{
    if (!useSox)
    {
        Console.Error.WriteLine("the story and cinematic clips need sox (apt-get install -y sox libsox-fmt-all)");
        return 1;
    }
    var grandmother = new Darvolinek.Narrator.StoryClips.Voice();
    // A value equal to this program's default counts as not given: "--voice fa" still speaks with
    // the record's fa+f3.
    if (voice != "fa") grandmother = grandmother with { Name = voice };
    if (speed != 140) grandmother = grandmother with { Speed = speed };
    // With both options given, the cinematic is made and the story is not.
    return cinematic
        ? Darvolinek.Narrator.CinematicClips.MakeAll(content, grandmother, Run)
        : Darvolinek.Narrator.StoryClips.MakeAll(content, grandmother, Run);
}

var folder = Path.Combine(content, CharacterContent.NARRATION_FOLDER);
Directory.CreateDirectory(folder);
var scratch = Directory.CreateTempSubdirectory("narrator-");
try
{
    // Counts from 1 to match the clip names, and skipped entries keep their number: if the second
    // has no biography, the third is still narration-3.wav.
    for (var n = 1; n <= entries.Count; n++)
    {
        var e = entries[n - 1];
        var name = string.IsNullOrEmpty(e.StoryClip) ? $"narration-{n}.wav" : e.StoryClip;
        if (string.IsNullOrWhiteSpace(e._bioText))
        {
            Console.WriteLine($"{n}: {e.Name}: no biography, skipped");
            continue;
        }
        var text = Path.Combine(scratch.FullName, $"bio-{n}.txt");
        File.WriteAllText(text, e._bioText);
        var spoken = Path.Combine(scratch.FullName, $"spoken-{n}.wav");
        var target = Path.Combine(folder, name);
        if (!Run("espeak-ng", "-v", voice, "-s", speed.ToString(), "-w", spoken, "-f", text)) return 1;
        if (useSox)
        {
            // Mono 16-bit at 16 kHz, peak at -1 dB, a breath of silence before and after; no dither, so the same
            // text always makes the same file.
            if (!Run("sox", "-D", spoken, "-c", "1", "-b", "16", "-r", "16000", target, "norm", "-1", "pad", "0.3", "0.6")) return 1;
        }
        else File.Copy(spoken, target, overwrite: true);

        // Loading the result back catches a clip that is unreadable or empty although the tools
        // reported success.
        var clip = WavFile.Load(target);
        if (clip == null || clip.Samples.Length == 0)
        {
            Console.Error.WriteLine($"{n}: {target} does not read back as a sound");
            return 1;
        }
        // Samples counts all channels together, hence the product: 48000 samples at 16000 Hz mono
        // are 3.0 s.
        Console.WriteLine($"{n}: {e.Name}: {name}, {clip.Samples.Length / (double)(clip.SampleRate * clip.Channels):0.0} s");
    }
}
finally
{
    // Runs on the early returns above too, so a failed run leaves no temporary folder.
    scratch.Delete(recursive: true);
}
return 0;

static string? FindContent()
{
    // Climbs from the current folder to the drive's root, where Parent is null; the nearest folder
    // holding the solution file wins.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx")))
            return Path.Combine(dir.FullName, "content");
    return null;
}

// Tells only whether the tool can be started: its exit code is ignored, and a failed start arrives
// as Win32Exception.
static bool Have(string tool)
{
    try
    {
        using var p = Process.Start(new ProcessStartInfo(tool, "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
        p?.WaitForExit();
        return p != null;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return false;
    }
}

static bool Run(string tool, params string[] arguments)
{
    var info = new ProcessStartInfo(tool) { RedirectStandardError = true };
    // Each list entry reaches the tool as one argument, so paths with spaces need no quoting.
    foreach (var a in arguments) info.ArgumentList.Add(a);
    using var p = Process.Start(info)!;
    // Drained before the wait: a tool that filled the error pipe would otherwise block while this
    // program waited for it to exit.
    var errors = p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode == 0) return true;
    Console.Error.WriteLine($"{tool} failed ({p.ExitCode}): {errors.Trim()}");
    return false;
}
