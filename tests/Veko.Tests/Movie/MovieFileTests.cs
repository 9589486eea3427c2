/*
 * Checks that MovieFile.Read accepts the local server's opening movie and refuses damaged input.
 * Zip and Index assemble small archives in memory, Broken lists them, and the theory expects an
 * InvalidDataException for each one.
 */
using System.IO.Compression;
using System.Text;
using Engine.Video;
using Veko.LocalServer.Movies;

namespace Veko.Tests.Movie;

public class MovieFileTests
{
    [Fact]
    public void The_servers_movie_reads_as_frames_with_their_timing_and_a_sound()
    {
        var movie = MovieFile.Read(new MemoryStream(OpeningMovie.Bytes), "opening");
        Assert.Equal((OpeningMovie.Width, OpeningMovie.Height), (movie.width, movie.height));
        Assert.Equal(OpeningMovie.FrameCount, movie.frames.Count);
        Assert.Equal(OpeningMovie.FrameCount * OpeningMovie.FrameSeconds, movie.length, 6);
        // A frame covers its start but not its end, so a time of exactly one frame length is
        // already frame 1. A time past the end stays on the last frame.
        Assert.Equal(0, movie.FrameAt(0));
        Assert.Equal(1, movie.FrameAt(OpeningMovie.FrameSeconds));
        Assert.Equal(OpeningMovie.FrameCount - 1, movie.FrameAt(1000));
        Assert.NotNull(movie.sound);
        // Ties the Md5 constant to the actual bytes; the scene tests compare cached files with
        // that constant.
        Assert.Equal(OpeningMovie.Md5, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(OpeningMovie.Bytes)));
    }

    private static byte[] Zip(params (string Name, byte[] Content)[] entries)
    {
        var output = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so ToArray has to
        // come after this block. Create mode allows one open entry at a time, hence the inner
        // using.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, content) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(content);
        return output.ToArray();
    }

    private static (string, byte[]) Index(string json) => ("movie.json", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// In order: no zip at all, no index, another format name, no frames, a named image that is
    /// absent, a negative duration, bytes that are not a picture, and a width of 99999.
    /// </summary>
    public static TheoryData<byte[]> Broken() => new()
    {
        Encoding.UTF8.GetBytes("not a zip"),
        Zip(("other.txt", [1])),
        Zip(Index("{\"format\":\"other\"}")),
        Zip(Index("{\"format\":\"veko-movie\",\"width\":2,\"height\":2,\"frames\":[]}")),
        Zip(Index("{\"format\":\"veko-movie\",\"width\":2,\"height\":2,\"frames\":[{\"image\":\"a.png\",\"seconds\":0.1}]}")),
        Zip(Index("{\"format\":\"veko-movie\",\"width\":2,\"height\":2,\"frames\":[{\"image\":\"a.png\",\"seconds\":-1}]}"), ("a.png", [1, 2, 3])),
        Zip(Index("{\"format\":\"veko-movie\",\"width\":2,\"height\":2,\"frames\":[{\"image\":\"a.png\",\"seconds\":0.1}]}"), ("a.png", [1, 2, 3])),
        Zip(Index("{\"format\":\"veko-movie\",\"width\":99999,\"height\":2,\"frames\":[{\"image\":\"a.png\",\"seconds\":0.1}]}")),
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_movie_is_refused_with_a_reason(byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => MovieFile.Read(new MemoryStream(file), "broken"));
        // The name given to Read must appear in the message, so a failure can be traced to its
        // movie.
        Assert.Contains("broken", e.Message);
    }
}
