/*
 * Encode compresses a JSON object, then encrypts it, and Decode undoes those steps in reverse
 * after checking the length. Both derive the key from the shared key material on each call, so the
 * two sides must hold the same key. Decode turns each stage's own exception into
 * BodyFormatException, and StrictJson raises that type itself.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.Protocol;

/// <summary>
/// The body format of both directions: a 16-byte IV, then AES-128-CBC (PKCS#7) of a gzip stream of the
/// UTF-8 text of one JSON object. The server's own implementation, independent of the client's codec.
/// </summary>
public sealed class BodyCodec
{
    private const int IvSize = 16;
    private const int MaxPlainBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Throws on invalid bytes instead of putting U+FFFD in their place; the last catch in Decode
    /// relies on this.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly BodyKeyMaterial keyMaterial;

    public BodyCodec(BodyKeyMaterial keyMaterial) => this.keyMaterial = keyMaterial;

    public byte[] Encode(JsonObject json)
    {
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        var compressed = new MemoryStream();
        // Disposal writes the final gzip data and trailer, so it must come before ToArray or the
        // stream would be cut short.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(text);
        var iv = RandomNumberGenerator.GetBytes(IvSize);
        using var aes = Aes.Create();
        aes.Key = keyMaterial.DeriveKey();
        var cipher = aes.EncryptCbc(compressed.ToArray(), iv, PaddingMode.PKCS7);
        var body = new byte[IvSize + cipher.Length];
        iv.CopyTo(body, 0);
        cipher.CopyTo(body, IvSize);
        return body;
    }

    /// <summary>Decodes a body; every kind of damage raises <see cref="BodyFormatException"/>.</summary>
    public JsonObject Decode(ReadOnlySpan<byte> body)
    {
        // Padding adds at least one block, so 32 bytes is the shortest body; 40 fails because 24 %
        // 16 is 8.
        if (body.Length < IvSize * 2 || (body.Length - IvSize) % 16 != 0)
            throw new BodyFormatException("body length is not an IV plus whole cipher blocks");
        byte[] compressed;
        try
        {
            using var aes = Aes.Create();
            aes.Key = keyMaterial.DeriveKey();
            compressed = aes.DecryptCbc(body[IvSize..], body[..IvSize], PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            // A wrong key usually fails on the padding; if that passes by chance, a later stage
            // has to reject the bytes.
            throw new BodyFormatException("cipher text does not decrypt", e);
        }

        byte[] plain;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = gzip.Read(buffer)) > 0)
            {
                // Checked before writing, so a small body cannot expand without bound; exactly 8
                // MiB still passes.
                if (output.Length + read > MaxPlainBytes)
                    throw new BodyFormatException("body expands beyond the limit");
                output.Write(buffer, 0, read);
            }
            plain = output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new BodyFormatException("not a gzip stream", e);
        }

        try
        {
            return StrictJson.ParseObject(StrictUtf8.GetString(plain));
        }
        catch (DecoderFallbackException e)
        {
            throw new BodyFormatException("not UTF-8 text", e);
        }
    }
}
