namespace Darvolinek.Narrator;

/// <summary>
/// Speaks the opening cinematic's two narrations in the grandmother's voice over the story's music bed:
/// content/cinematic/first.txt (her welcome, under the splash and the credits) and second.txt (under her
/// narrative) become first.ogg and second.ogg beside them.
/// </summary>
public static class CinematicClips
{
    public const string FOLDER = "cinematic";
    public static readonly string[] Clips = ["first", "second"];

    /// <summary>Remakes both clips; 0 when both were made.</summary>
    public static int MakeAll(string content, StoryClips.Voice voice, Func<string, string[], bool> run)
    {
        var root = Path.Combine(content, FOLDER);
        var scratch = Directory.CreateTempSubdirectory("narrator-cinematic-");
        try
        {
            if (StoryClips.MakeBed(scratch.FullName, run) is not { } bed) return 1;
            foreach (var name in Clips)
            {
                var textPath = Path.Combine(root, name + ".txt");
                if (!File.Exists(textPath))
                {
                    Console.Error.WriteLine($"content/{FOLDER}/{name}.txt is missing");
                    return 1;
                }
                var text = string.Join(' ', File.ReadAllLines(textPath)).Trim();
                var target = Path.Combine(root, name + ".ogg");
                if (!StoryClips.Speak(scratch.FullName, bed, StoryClips.Ssml("", text, voice), target, voice, run, out var seconds)) return 1;
                Console.WriteLine($"{FOLDER}/{name}.ogg: {seconds:0.0} s, {new FileInfo(target).Length / 1024} kB");
            }
            return 0;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }
}
