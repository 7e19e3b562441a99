using System.Text;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// Every word the player has ever found (answers and extra words alike, in shaped form), for the whole
/// installation. Kept in one append-only file per character ("AllWords0.txt", "AllWords1.txt", ...) in the data
/// folder; a word is written to the file of the character in whose level it was first found.
/// </summary>
public static class DuplicatedWords
{
    /// <summary>How many character files are looked for at most.</summary>
    public const int MAX_FILES = 16;

    /// <summary>The register; the flag is always false.</summary>
    public static Dictionary<string, bool> DuplicatedDictionary { get; } = new();

    public static string FileOf(int charecter) => Path.Combine(DataFolder.Path, $"AllWords{charecter}.txt");

    /// <summary>Loads the files in order, stopping at the first that does not exist. A damaged file keeps every
    /// word before the damage: a piece that is not clean text is skipped.</summary>
    public static void FillDictionary()
    {
        for (var n = 0; n < MAX_FILES; n++)
        {
            var path = FileOf(n);
            if (!File.Exists(path)) break;
            string text;
            try
            {
                text = Encoding.UTF8.GetString(File.ReadAllBytes(path));
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"reading found words from '{path}'");
                continue;
            }
            foreach (var piece in text.Split('\n', '\r'))
            {
                if (string.IsNullOrWhiteSpace(piece)) continue;
                if (piece.Contains('\uFFFD') || piece.Any(char.IsControl)) continue; // a torn or corrupted line
                DuplicatedDictionary.TryAdd(piece, false);
            }
        }
    }

    /// <summary>Adds a word to the register and to the character's file; nothing for an empty or known word.</summary>
    public static void WriteString(string value, int charecter)
    {
        if (string.IsNullOrEmpty(value) || DuplicatedDictionary.ContainsKey(value)) return;
        DuplicatedDictionary[value] = false;
        var path = FileOf(charecter);
        try
        {
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A line torn by a crash must not swallow the new word: start it on a line of its own.
            var needsBreak = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                needsBreak = stream.ReadByte() is not ('\n' or '\r');
            }
            stream.Seek(0, SeekOrigin.End);
            var bytes = Encoding.UTF8.GetBytes((needsBreak ? "\n" : "") + value + "\n");
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"writing a found word to '{path}'");
        }
    }

    public static bool IsDublicated(string word) => DuplicatedDictionary.ContainsKey(word);

    /// <summary>The words first found in a character's levels, in the order found (shaped form); a piece that is
    /// not clean text is skipped, as when loading.</summary>
    public static IReadOnlyList<string> WordsOf(int charecter)
    {
        var path = FileOf(charecter);
        try
        {
            if (!File.Exists(path)) return Array.Empty<string>();
            return Encoding.UTF8.GetString(File.ReadAllBytes(path)).Split('\n', '\r')
                .Where(p => !string.IsNullOrWhiteSpace(p) && !p.Contains('\uFFFD') && !p.Any(char.IsControl))
                .Distinct().ToList();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"reading found words from '{path}'");
            return Array.Empty<string>();
        }
    }

    /// <summary>Empties the register (a fresh start in the same process).</summary>
    public static void Reset() => DuplicatedDictionary.Clear();
}
