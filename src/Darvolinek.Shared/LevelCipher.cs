using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Darvolinek.Shared;

/// <summary>
/// A level's text as the game ships it and as the back end sends a replacement: the level's JSON in UTF-8,
/// enciphered with TripleDES (ECB, PKCS#7) under the UTF-8 bytes of a key text, written as standard Base64.
/// </summary>
public static class LevelCipher
{
    /// <summary>The key text the build was given (a build setting of 16 characters).</summary>
    public static string BuildKey { get; } =
        typeof(LevelCipher).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "LevelKey")?.Value ?? "";

    /// <summary>The level's JSON from its enciphered text. Throws on any failure (not Base64, a wrong key, bad
    /// padding, text that is not UTF-8).</summary>
    public static string Decipher(string input, string key)
    {
        var bytes = Convert.FromBase64String(input);
        using var des = TripleDES.Create();
        des.Key = CipherKey(key);
        var plain = des.DecryptEcb(bytes, PaddingMode.PKCS7);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }

    /// <summary>The enciphered text of a level's JSON.</summary>
    public static string Encipher(string json, string key)
    {
        using var des = TripleDES.Create();
        des.Key = CipherKey(key);
        return Convert.ToBase64String(des.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7));
    }

    // A 16-byte key is two-key TripleDES (K1, K2, K1). Some cipher libraries only take the three-key form, so
    // the key is spelled out in full; the cipher is the same.
    private static byte[] CipherKey(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key);
        return bytes.Length == 16 ? [.. bytes, .. bytes.AsSpan(0, 8)] : bytes;
    }
}
