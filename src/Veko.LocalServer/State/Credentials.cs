using System.Security.Cryptography;
using System.Text;

namespace Veko.LocalServer.State;

/// <summary>Random tokens, their stored digests and the fixed-time check of a presented token.</summary>
public static class Credentials
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool Matches(string? presented, string? storedDigest)
    {
        if (string.IsNullOrEmpty(presented) || string.IsNullOrEmpty(storedDigest))
            return false;
        return CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(Digest(presented)), Encoding.ASCII.GetBytes(storedDigest));
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
