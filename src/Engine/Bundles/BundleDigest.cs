using System.Security.Cryptography;

namespace Engine.Bundles;

/// <summary>SHA-256 digests of bundle files, as 64 lower-case hexadecimal digits.</summary>
public static class BundleDigest
{
    public static string Of(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public static string Of(Stream data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public static bool IsDigestText(string? text) =>
        text is { Length: 64 } && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Digest comparison that takes the same time wherever the texts differ.</summary>
    public static bool Matches(string expected, string actual) =>
        expected.Length == actual.Length &&
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(expected), System.Text.Encoding.ASCII.GetBytes(actual));
}
