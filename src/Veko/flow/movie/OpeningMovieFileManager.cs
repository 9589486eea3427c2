using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Veko.UI;

/// <summary>
/// The opening movie's cache: the folder "opm" under the temporary cache. Files are kept under
/// names the client makes (<see cref="CacheName"/>); no text from outside becomes a path.
/// </summary>
public static partial class OpeningMovieFileManager
{
    public const string DirectoryName = "opm";
    private const string Extension = ".movie";

    public static string CacheDirectory => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", TemporaryCache.Path, DirectoryName);

    /// <summary>
    /// The path of <paramref name="relativePath"/> in the cache; throws <see cref="ArgumentException"/>
    /// when it would lead outside the cache folder.
    /// </summary>
    public static string FilePath(string relativePath)
    {
        string root = Path.GetFullPath(CacheDirectory);
        string full = Path.GetFullPath(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", CacheDirectory, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' leads outside the movie cache", nameof(relativePath));
        return full;
    }

    /// <summary>The file name the movie at <paramref name="moviePath"/> (a server path) is cached under.</summary>
    public static string CacheName(string moviePath) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(moviePath)))[..32] + Extension;

    /// <summary>Lower-case hexadecimal MD5 of the file's bytes.</summary>
    public static string Md5Of(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Digests are compared without regard to letter case (a digest is a number).</summary>
    public static bool DigestMatches(string file, string digest) =>
        string.Equals(Md5Of(file), digest.Trim(), StringComparison.OrdinalIgnoreCase);

    public static void Delete() => DeleteFile(CacheDirectory);

    /// <summary>Deletes the folder's files, then its subfolders (last listed first), then the folder.</summary>
    public static void DeleteFile(string directory)
    {
        if (!Directory.Exists(directory)) return;
        try
        {
            foreach (string file in Directory.GetFiles(directory)) File.Delete(file);
            string[] subdirectories = Directory.GetDirectories(directory);
            for (int i = subdirectories.Length - 1; i >= 0; i--) DeleteFile(subdirectories[i]);
            Directory.Delete(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the movie cache could not be emptied: {e.Message}");
        }
    }
}
