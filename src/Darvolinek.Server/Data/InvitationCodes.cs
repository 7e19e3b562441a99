using System.Security.Cryptography;

namespace Darvolinek.Server.Data;

/// <summary>
/// Invitation codes: seven characters a player reads off one screen and types on another, so letters that look
/// alike (0 and O, 1 and I) are left out; 32 symbols give 34 billion codes, and the store's unique index catches
/// the rare repeat.
/// </summary>
public static class InvitationCodes
{
    /// <summary>The symbols a code is made of.</summary>
    public const string ALPHABET = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    /// <summary>Characters in a code.</summary>
    public const int LENGTH = 7;

    /// <summary>A fresh random code.</summary>
    public static string Next() => RandomNumberGenerator.GetString(ALPHABET, LENGTH);

    /// <summary>The code as stored: players may type it in lower case or with spaces around it.</summary>
    public static string Normalise(string typed) => typed.Trim().ToUpperInvariant();
}
