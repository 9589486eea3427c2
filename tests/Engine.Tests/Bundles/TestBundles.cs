/*
 * Packs given paths and bytes into an in-memory zip without checking them, so broken bundles are
 * as easy to make as valid ones.
 */
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Bundles;

/// <summary>Bundle files written by hand, right or wrong.</summary>
internal static class TestBundles
{
    public static byte[] Zip(params (string Path, byte[] Bytes)[] entries)
    {
        var output = new MemoryStream();
        // Disposing the archive writes its directory, so the bytes must be taken after this block.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, bytes) in entries)
            {
                using var s = zip.CreateEntry(path).Open();
                s.Write(bytes);
            }
        return output.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
