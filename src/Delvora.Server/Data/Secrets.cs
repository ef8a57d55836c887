using System.Security.Cryptography;
using System.Text;

namespace Delvora.Server.Data;

/// <summary>
/// Tokens, device secrets and link codes are random; only their SHA-256 digests are stored, so a
/// copy of the database lets nobody act as a player.
/// </summary>
public static class Secrets
{
    // No 0/O, 1/I/L or U: a code read off one screen and typed on another.
    const string CodeAlphabet = "ABCDEFGHJKMNPQRSTVWXYZ23456789";
    public const int CodeLength = 8;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewLinkCode()
    {
        var chars = new char[CodeLength];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        return new string(chars, 0, 4) + "-" + new string(chars, 4, 4);
    }

    /// <summary>A typed code without dashes, spaces or case; null when it cannot be a code.</summary>
    public static string? NormalizeLinkCode(string? typed)
    {
        if (typed == null || typed.Length > 32)
            return null;
        var sb = new StringBuilder();
        foreach (char c in typed)
        {
            if (c is '-' or ' ')
                continue;
            char u = char.ToUpperInvariant(c);
            if (!CodeAlphabet.Contains(u))
                return null;
            sb.Append(u);
        }
        return sb.Length == CodeLength ? sb.ToString() : null;
    }

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
