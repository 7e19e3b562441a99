using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Darvolinek.LevelMaker;

/// <summary>
/// The level text the game ships: the level's JSON, UTF-8, enciphered with TripleDES (ECB, PKCS#7) under the
/// game's 16-character key text, written as standard Base64.
/// </summary>
public static class LevelText
{
    public const string DefaultKeyText = "kq7d-mt2v-zpwe40";

    /// <summary>
    /// The JSON exactly as the game's reader expects it, written by hand so that the bytes never depend on a
    /// serializer's defaults: letters stay letters (no \u escapes), no spaces, members in the game's order.
    /// </summary>
    public static string ToJson(Level level)
    {
        var sb = new StringBuilder();
        sb.Append("{\"Chars\":[");
        sb.AppendJoin(',', level.Chars.Select(c => Quote(c.ToString())));
        sb.Append("],\"OrangeList\":[");
        sb.AppendJoin(',', level.Answers.Select(a => $"{{\"OrangeWord\":{Quote(a.Word)},\"IsPurple\":{(a.IsPurple ? "true" : "false")}}}"));
        sb.Append("],\"YellowList\":[");
        sb.AppendJoin(',', level.Extras.Select(Quote));
        sb.Append("]}");
        return sb.ToString();
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append($"\\u{(int)c:x4}"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }

    public static string Encipher(string json, string keyText)
    {
        using var des = CreateCipher(keyText);
        return Convert.ToBase64String(des.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7));
    }

    public static string Decipher(string base64, string keyText)
    {
        using var des = CreateCipher(keyText);
        return Encoding.UTF8.GetString(des.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7));
    }

    private static TripleDES CreateCipher(string keyText)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        if (key.Length != 16) throw new ArgumentException("the level key text must be 16 bytes of UTF-8 (a two-key TripleDES key)");
        // A 16-byte key is two-key TripleDES (K1, K2, K1). OpenSSL 3, which .NET uses on Linux, refuses the
        // 16-byte form at encryption time, so the key is given in its equal 24-byte form K1 K2 K1.
        var des = TripleDES.Create();
        des.Key = [.. key, .. key.AsSpan(0, 8)];
        return des;
    }

    /// <summary>What the game will see: the record parsed back from a deciphered text.</summary>
    public sealed record Parsed(List<string> Chars, List<(string Word, bool IsPurple)> Answers, List<string> Extras);

    public static Parsed Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        List<string> Strings(string name) => root.TryGetProperty(name, out var a) ? [.. a.EnumerateArray().Select(e => e.GetString() ?? "")] : [];
        var answers = root.TryGetProperty("OrangeList", out var list)
            ? list.EnumerateArray().Select(o => (o.GetProperty("OrangeWord").GetString() ?? "", o.GetProperty("IsPurple").GetBoolean())).ToList()
            : [];
        return new Parsed(Strings("Chars"), answers, Strings("YellowList"));
    }

    /// <summary>Every level of a levels.json in the game's order, deciphered and parsed, numbered from 1.</summary>
    public static List<(int Number, Parsed Data)> ReadLevelsJson(string text, string keyText)
    {
        using var doc = JsonDocument.Parse(text);
        var levels = new List<(int, Parsed)>();
        foreach (var c in doc.RootElement.GetProperty("Characters").EnumerateArray())
            foreach (var s in c.GetProperty("Seasons").EnumerateArray())
                foreach (var l in s.GetProperty("Levels").EnumerateArray())
                    levels.Add((levels.Count + 1, Parse(Decipher(l.GetString() ?? "", keyText))));
        return levels;
    }
}
