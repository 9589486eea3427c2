using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// Writes a bundle file: a zip with "bundle.json" listing the typed assets and one file per asset.
/// Entries carry a fixed time, so the same assets always give the same bytes (and the same hash).
/// </summary>
public static class BundleFileWriter
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IReadOnlyList<BundleAsset> assets)
    {
        var list = new JsonArray();
        foreach (var a in assets)
            list.Add(new JsonObject { ["name"] = a.Name, ["type"] = a.Type, ["file"] = "assets/" + a.FileName });
        var contents = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["format"] = 1, ["assets"] = list });

        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "bundle.json", contents);
            foreach (var a in assets)
                Add(zip, "assets/" + a.FileName, a.Bytes);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
