using System.Security.Cryptography;

namespace Brennow.Cryptography;

/// <summary>AES-128 in CBC mode with PKCS#7 padding over whole byte arrays.</summary>
public static class AES
{
    private const int KeySize = 16;
    private const int BlockSize = 16;

    public static byte[] Encode(byte[] key, byte[] iv, byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var aes = Create(key, iv);
        return aes.EncryptCbc(input, iv, PaddingMode.PKCS7);
    }

    /// <summary>The plain text; a length that is no multiple of 16 or a bad padding raises <see cref="CryptographicException"/>.</summary>
    public static byte[] Decode(byte[] key, byte[] iv, byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var aes = Create(key, iv);
        if (input.Length == 0 || input.Length % BlockSize != 0)
            throw new CryptographicException($"cipher text of {input.Length} bytes is not a whole number of blocks");
        return aes.DecryptCbc(input, iv, PaddingMode.PKCS7);
    }

    private static Aes Create(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        // The platform cipher would also take 24- and 32-byte keys; the body format is AES-128 only.
        if (key.Length != KeySize)
            throw new CryptographicException($"the key must be {KeySize} bytes, not {key.Length}");
        if (iv.Length != BlockSize)
            throw new CryptographicException($"the initialisation vector must be {BlockSize} bytes, not {iv.Length}");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
