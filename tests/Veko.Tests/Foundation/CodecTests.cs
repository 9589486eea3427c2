/*
 * Checks the AES, gzip and initialisation-vector helpers against outside references: published
 * cipher vectors, the platform's own Aes and GZipStream, and fixed register states. The AES tests
 * run Encode and Decode separately against the same constants, so a mistake made alike in both
 * directions cannot cancel out as it could in a round trip. The gzip tests exchange streams with
 * the platform, then shorten or alter packed data to see it refused. The register tests go from a
 * single Step to Fill, which repeats it, and then to the seed taken from a time. The static arrays
 * are shared, so a test that needs altered bytes works on a copy.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Brennow.Compression;
using Brennow.Cryptography;

namespace Veko.Tests.Foundation;

public class CodecTests
{
    // NIST SP 800-38A, F.2.1 / F.2.2 (CBC-AES128).
    private static readonly byte[] NistKey = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c");
    private static readonly byte[] NistIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    /// <summary>
    /// Four whole 16-byte blocks, 64 bytes in all. Because the length is a multiple of 16, padding
    /// has to add a complete fifth block, which the published cipher text below does not include.
    /// </summary>
    private static readonly byte[] NistPlain = Convert.FromHexString(
        "6bc1bee22e409f96e93d7e117393172a" + "ae2d8a571e03ac9c9eb76fac45af8e51" +
        "30c81c46a35ce411e5fbc1191a0a52ef" + "f69f2445df4f9b17ad2b417be66c3710");
    private static readonly byte[] NistCipher = Convert.FromHexString(
        "7649abac8119b246cee98e9b12e9197d" + "5086cb9b507219ee95db113a917678b2" +
        "73bed6b8e3c1743b7116e69e22229516" + "3ff1caa1681fac09120eca307586e1a7");

    [Fact]
    public void Aes_encrypts_the_nist_cbc_vectors_then_one_padding_block()
    {
        // 64 bytes of text plus 16 of padding give the 80 checked next. The comparison stops at
        // byte 64 because the vectors say nothing about the padding block.
        byte[] cipher = AES.Encode(NistKey, NistIv, NistPlain);
        Assert.Equal(80, cipher.Length);
        Assert.Equal(NistCipher, cipher[..64]);
    }

    [Fact]
    public void Aes_decrypts_the_nist_cbc_vectors()
    {
        // The padding block a whole-block message ends with: E(K, C4 xor 16 x 0x10), made with the raw block cipher.
        using var raw = Aes.Create();
        raw.Key = NistKey;
        byte[] chained = NistCipher[48..].Select(b => (byte)(b ^ 0x10)).ToArray();
        // PaddingMode.None keeps this at one block in and one block out; with padding on, ECB
        // would append a second block and the message built below would be too long.
        byte[] padding = raw.EncryptEcb(chained, PaddingMode.None);
        Assert.Equal(NistPlain, AES.Decode(NistKey, NistIv, [.. NistCipher, .. padding]));
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void Aes_round_trips_every_length_with_one_to_sixteen_bytes_of_padding(int length, int cipherLength)
    {
        // The cast wraps modulo 256, so index 37 gives 259 - 256 = 3. As 7 is odd, the pattern
        // repeats only after 256 bytes, and swapped or repeated blocks would show up in the
        // comparison.
        byte[] plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        byte[] cipher = AES.Encode(NistKey, NistIv, plain);
        // The padded length is the next multiple of 16 strictly above the input: 1000 is 62 blocks
        // and 8 bytes, so 63 blocks or 1008 bytes, while 16 grows to 32.
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, AES.Decode(NistKey, NistIv, cipher));
    }

    [Theory]
    [InlineData(15, 16, 17)]   // not whole blocks
    [InlineData(0, 16, 16)]    // empty cipher text
    [InlineData(32, 15, 16)]   // short key
    [InlineData(32, 32, 16)]   // AES-256 key refused
    [InlineData(32, 16, 8)]    // short vector
    public void Aes_refuses_bad_lengths(int cipherLength, int keyLength, int ivLength)
    {
        Assert.ThrowsAny<CryptographicException>(() => AES.Decode(new byte[keyLength], new byte[ivLength], new byte[cipherLength]));
        // Encode takes no cipher text, so a row about a bad cipher length gives it nothing to
        // refuse on that account. The rows with 32 bytes are the ones where the key or the vector
        // is what is wrong.
        if (cipherLength == 32)
            Assert.ThrowsAny<CryptographicException>(() => AES.Encode(new byte[keyLength], new byte[ivLength], new byte[4]));
    }

    [Fact]
    public void Aes_under_a_wrong_key_fails_on_the_padding()
    {
        // Twelve bytes of text fill one block with four bytes of padding, so a wrong key scrambles
        // text and padding together.
        byte[] cipher = AES.Encode(NistKey, NistIv, Encoding.UTF8.GetBytes("{\"result\":1}"));
        byte[] wrongKey = (byte[])NistKey.Clone();
        int failures = 0;
        for (int b = 0; b < 32; b++)
        {
            // Starts from the true first byte on each pass and flips it with 1 to 32, never 0, so
            // all 32 keys differ from the real one and from each other. Nothing here is random, so
            // the count is the same on every run.
            wrongKey[0] = (byte)(NistKey[0] ^ (b + 1));
            try { AES.Decode(wrongKey, NistIv, cipher); }
            catch (CryptographicException) { failures++; }
        }
        // A random last block ends in valid padding now and then (mostly a lone 0x01); nearly every wrong key is refused.
        Assert.True(failures >= 28, $"{failures} of 32 wrong keys refused");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(100_000)]
    public void Gzip_round_trips_and_speaks_standard_gzip_both_ways(int length)
    {
        // Seeding with the length gives each row the same bytes on every run.
        var random = new Random(length);
        byte[] data = new byte[length];
        // Integer division decides the split: length 1 gets no noise and is a single zero byte,
        // while 1023 gets 511 noise bytes and 512 zeros.
        random.NextBytes(data.AsSpan(0, length / 2));   // half noise, half zeros: both deflate paths

        Assert.Equal(data, GZip.Decode(GZip.Encode(data)));

        using (var reader = new GZipStream(new MemoryStream(GZip.Encode(data)), CompressionMode.Decompress))
        using (var output = new MemoryStream())
        {
            reader.CopyTo(output);
            Assert.Equal(data, output.ToArray());
        }

        // The writer has to be disposed before the bytes are taken, since closing it writes the
        // last deflate block and the trailer. Reading earlier would hand Decode a stream cut
        // short.
        var theirs = new MemoryStream();
        using (var writer = new GZipStream(theirs, CompressionLevel.SmallestSize, leaveOpen: true))
            writer.Write(data);
        if (length > 0) // the platform writes no stream at all for empty input
            Assert.Equal(data, GZip.Decode(theirs.ToArray()));
    }

    [Fact]
    public void Gzip_output_starts_with_the_gzip_magic()
    {
        // The first two bytes identify gzip and the 8 names deflate as the compression method.
        Assert.Equal(new byte[] { 0x1f, 0x8b, 8 }, GZip.Encode([1, 2, 3])[..3]);
    }

    [Fact]
    public void Gzip_refuses_data_that_is_not_gzip()
    {
        Assert.Throws<InvalidDataException>(() => GZip.Decode([]));
        Assert.Throws<InvalidDataException>(() => GZip.Decode(Encoding.ASCII.GetBytes("not gzip at all")));
        byte[] good = GZip.Encode(Encoding.ASCII.GetBytes(new string('x', 5000)));
        byte[] corrupt = (byte[])good.Clone();
        // A gzip trailer is four bytes of CRC followed by four of length, so the sixth byte from
        // the end lies in the CRC. The length stays right, which leaves the checksum as the reason
        // to refuse.
        corrupt[^6] ^= 0xFF; // CRC of the trailer
        Assert.Throws<InvalidDataException>(() => GZip.Decode(corrupt));
    }

    [Theory]
    [InlineData(100_000, null, true)]          // exactly the limit
    [InlineData(99_999, null, false)]          // the trailer's true length is over it: refused before unpacking
    [InlineData(1 << 30, 1000u, false)]        // the trailer claims less than the stream holds
    [InlineData(1 << 30, 200_000u, false)]     // the trailer claims more than the stream holds
    [InlineData(1 << 30, 50_000_000u, false)]  // a claim no deflate stream of this size can keep
    public void Gzip_unpacks_no_more_than_its_limit_nor_than_its_trailer_claims(int limit, uint? claimed, bool taken)
    {
        byte[] data = new byte[100_000];
        // 5,000 bytes of noise hardly compress and 95,000 zeros nearly vanish, so the packed form
        // is a little over 5,000 bytes. Deflate expands by at most about 1032 to 1, which caps
        // such a stream near 5 million bytes, far below the claim of 50 million.
        new Random(7).NextBytes(data.AsSpan(0, 5_000));
        byte[] packed = GZip.Encode(data);
        // Overwrites the little-endian length in the last four bytes and leaves the CRC and the
        // data intact; null keeps the true length of 100,000.
        if (claimed is { } length)
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(packed.Length - 4), length);

        if (taken)
        {
            Assert.Equal(data, GZip.Decode(packed, limit));
            // Latin-1 maps each byte to the character with the same number, so comparing the text
            // compares the bytes.
            using (var text = GZip.DecodeText(packed, limit, Encoding.Latin1))
                Assert.Equal(Encoding.Latin1.GetString(data), text.ToString());
            return;
        }
        var refused = Assert.Throws<InvalidDataException>(() => GZip.Decode(packed, limit));
        var refusedText = Assert.Throws<InvalidDataException>(() => GZip.DecodeText(packed, limit, Encoding.Latin1));
        // Both entry points must refuse with the same message, so a change to the checks of one
        // has to hold for the other.
        Assert.Equal(refused.Message, refusedText.Message);
        if (claimed is null) Assert.Contains("more than the 99999 allowed", refused.Message);
    }

    /// <summary>
    /// The cuts fall in different places: 1 and 4 bytes damage the trailer's length, 8 removes the
    /// whole trailer but leaves the deflate data complete, and 20 reaches into the deflate data.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(20)]
    public void Gzip_refuses_a_stream_cut_short(int cut)
    {
        // The platform decompressor alone returns what it has, or nothing, without complaint.
        byte[] good = GZip.Encode(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 400).Select(i => i.ToString()))));
        Assert.Throws<InvalidDataException>(() => GZip.Decode(good[..^cut]));
    }

    /// <summary>
    /// An even state is just halved, 2 to 1. An odd state is halved and then combined by xor with
    /// 0xD800000000000000, so 3 becomes 1 and then 0xD800000000000001. Zero maps to itself, so a
    /// register that starts at zero stays there.
    /// </summary>
    [Theory]
    [InlineData(0x0000000000000002UL, 0x0000000000000001UL)]
    [InlineData(0x0000000000000001UL, 0xD800000000000000UL)]
    [InlineData(0x0000000000000003UL, 0xD800000000000001UL)]
    [InlineData(0xFFFFFFFFFFFFFFFFUL, 0x7FFFFFFFFFFFFFFFUL ^ 0xD800000000000000UL)]
    [InlineData(0x8000000000000000UL, 0x4000000000000000UL)]
    [InlineData(0UL, 0UL)]
    public void The_register_step_shifts_and_feeds_back_on_a_low_one(ulong state, ulong next)
    {
        Assert.Equal(next, InitializeVectorGenerator.Step(state));
    }

    [Fact]
    public void Generate_writes_successive_states_little_endian_and_leaves_a_partial_group()
    {
        const ulong seed = 0x0123456789ABCDEFUL;
        byte[] iv = new byte[20];
        Array.Fill(iv, (byte)0xAA);
        // The seed itself is not written: the first eight bytes hold the state after one step.
        // Twenty bytes make two groups of eight, and the last four keep their 0xAA filler.
        InitializeVectorGenerator.Fill(iv, seed);
        ulong first = InitializeVectorGenerator.Step(seed);
        ulong second = InitializeVectorGenerator.Step(first);
        Assert.Equal(first, BitConverter.ToUInt64(iv, 0));
        Assert.Equal(second, BitConverter.ToUInt64(iv, 8));
        Assert.Equal(new byte[] { 0xAA, 0xAA, 0xAA, 0xAA }, iv[16..]);
        Assert.Equal((byte)first, iv[0]); // least significant byte first
    }

    [Fact]
    public void The_seed_is_the_bit_pattern_of_the_epoch_seconds()
    {
        // One second and 500 milliseconds after the epoch is 1.5. The seed is the raw bits of that
        // double, 0x3FF8000000000000, not a rounded count of seconds.
        var at = new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc);
        Assert.Equal((ulong)BitConverter.DoubleToInt64Bits(1.5), InitializeVectorGenerator.SeedAt(at));
        byte[] iv = new byte[16];
        InitializeVectorGenerator.Generate(ref iv);
        Assert.NotEqual(new byte[16], iv);
    }
}
