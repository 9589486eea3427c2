using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Veko.LocalServer.State;

/// <summary>
/// Random tokens, their stored digests and the fixed-time check of a presented secret. Tokens are 256
/// random bits, so a plain digest keeps them; a take-over password is only a twelve-digit number, so it
/// is kept as a salted PBKDF2 digest that makes a search of all of them from a copy of the store slow.
/// </summary>
public static class Credentials
{
    /// <summary>PBKDF2-HMAC-SHA256 rounds of a password digest.</summary>
    public const int PasswordIterations = 600_000;

    private const string PasswordScheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Checked against when there is no password to check, so every try costs one digest alike.
    private static readonly Lazy<string> NoPassword = new(() => PasswordDigest(NewToken()));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool Matches(string? presented, string? storedDigest)
    {
        if (string.IsNullOrEmpty(presented) || string.IsNullOrEmpty(storedDigest))
            return false;
        return CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(Digest(presented)), Encoding.ASCII.GetBytes(storedDigest));
    }

    /// <summary>"pbkdf2-sha256$rounds$salt$hash", salt and hash in base64.</summary>
    public static string PasswordDigest(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', PasswordScheme, PasswordIterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>
    /// Whether the password is the one of the digest; a digest stored by an earlier version (a plain
    /// SHA-256 in hex) still matches its password. Costs one password digest also when either is missing.
    /// </summary>
    public static bool PasswordMatches(string? presented, string? storedDigest)
    {
        if (string.IsNullOrEmpty(presented) || string.IsNullOrEmpty(storedDigest))
        {
            _ = PasswordMatches("0", NoPassword.Value);
            return false;
        }
        var parts = storedDigest.Split('$');
        if (parts.Length != 4 || parts[0] != PasswordScheme)
            return Matches(presented, storedDigest);
        try
        {
            int rounds = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            var hash = Rfc2898DeriveBytes.Pbkdf2(presented, salt, rounds, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(hash, expected);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
