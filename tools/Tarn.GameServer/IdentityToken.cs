using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tarn.GameServer;

/// <summary>
/// The secret a player's client keeps and sends on every enter: 32 random bytes as 43 characters of base64url.
/// The server keeps only its SHA-256 (the token is random, so a fast hash loses nothing), and never logs either.
/// </summary>
public static class IdentityToken
{
    public const int Bytes = 32;
    public const int TextLength = 43;

    /// <summary>A new token and the hash the store keeps of it.</summary>
    public static (string Token, byte[] Hash) Issue()
    {
        Span<byte> secret = stackalloc byte[Bytes];
        RandomNumberGenerator.Fill(secret);
        return (Base64Url.EncodeToString(secret), SHA256.HashData(secret));
    }

    /// <summary>The hash of a token a client sent, or null when the text is not a token this server issues.</summary>
    public static byte[] Hash(string token)
    {
        if (token is not { Length: TextLength }) return null;
        Span<byte> secret = stackalloc byte[Bytes + 2];
        if (!Base64Url.TryDecodeFromChars(token, secret, out var written) || written != Bytes) return null;
        return SHA256.HashData(secret[..Bytes]);
    }
}
