using System.Security.Cryptography;
using System.Text;

namespace EmberHollow.Server;

/// <summary>
/// A player's token is "&lt;player id&gt;.&lt;secret&gt;": the id finds the player, the secret proves it. Only the
/// SHA-256 of the whole token is stored; a high-entropy random secret needs no slow hash.
/// </summary>
public static class Tokens
{
    public const int IdBytes = 16;
    public const int SecretBytes = 32;
    private const int IdChars = IdBytes * 2;
    private const int SecretChars = 43; // base64url of 32 bytes, unpadded

    public static (string PlayerId, string Token, byte[] Hash) NewPlayer()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));
        string token = id + "." + Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));
        return (id, token, Hash(token));
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer …" header, when it has a token's shape.</summary>
    public static bool TryRead(string? authorization, out string playerId, out string token)
    {
        playerId = token = "";
        const string scheme = "Bearer ";
        if (authorization == null || !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var t = authorization.AsSpan(scheme.Length).Trim();
        if (t.Length != IdChars + 1 + SecretChars || t[IdChars] != '.') return false;
        foreach (char c in t[..IdChars]) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        foreach (char c in t[(IdChars + 1)..]) if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        token = t.ToString();
        playerId = token[..IdChars];
        return true;
    }

    /// <summary>Whether <paramref name="token"/> hashes to <paramref name="storedHash"/>, in time that does not depend on where they differ.</summary>
    public static bool Matches(string token, byte[] storedHash) => CryptographicOperations.FixedTimeEquals(Hash(token), storedHash);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
