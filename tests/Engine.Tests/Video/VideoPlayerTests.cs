/*
 * Runs VideoPlayer on a headless host against a small movie archive written to the temp folder for
 * each test. The player's callbacks append to one shared event list, so a test can check both
 * which events came and in what order. Time moves only through host.Step and host.Advance, which
 * makes frame changes and loop ends repeatable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Hosting;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string file = Path.Combine(Path.GetTempPath(), "veko-video-" + Guid.NewGuid().ToString("N") + ".movie");
    private readonly List<string> events = new();

    public VideoPlayerTests()
    {
        // Three frames of 0.5 s; the pictures need only a PNG header here (nothing decodes them headless).
        var output = new MemoryStream();
        // The archive must be disposed before the bytes are taken, since a zip's central directory
        // is written only then. leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var frames = string.Join(",", Enumerable.Range(0, 3).Select(i => $"{{\"image\":\"f{i}.png\",\"seconds\":0.5}}"));
            Add(zip, "movie.json", Encoding.UTF8.GetBytes($"{{\"format\":\"veko-movie\",\"version\":1,\"width\":4,\"height\":2,\"frames\":[{frames}]}}"));
            for (int i = 0; i < 3; i++) Add(zip, $"f{i}.png", PngHeader(4, 2));
        }
        File.WriteAllBytes(file, output.ToArray());
    }

    public void Dispose()
    {
        host.Dispose();
        File.Delete(file);
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        using var s = zip.CreateEntry(name).Open();
        s.Write(content);
    }

    /// <summary>
    /// Signature, IHDR length, type, 13 data bytes and checksum make 33 bytes. Width and height sit
    /// at offsets 16 and 20, big-endian; the remaining fields, checksum included, stay zero.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        return png;
    }

    /// <summary>
    /// Handlers are attached before the player is returned, so no event of a later Prepare or Play
    /// is missed. The frame number is recorded as it stands when the event fires.
    /// </summary>
    private VideoPlayer Player(string? url = null)
    {
        var go = new GameObject("Video", typeof(RectTransform));
        go.AddComponent<Image>();
        var player = go.AddComponent<VideoPlayer>();
        player.url = url ?? file;
        player.prepareCompleted += _ => events.Add("prepared");
        player.playbackStarted += p => events.Add("started " + p.frame);
        player.loopPointReached += p => events.Add("end " + p.frame);
        player.errorReceived += (_, _) => events.Add("error");
        return player;
    }

    [Fact]
    public void Prepare_completes_on_the_next_frame_and_play_shows_each_frame_for_its_time_then_ends()
    {
        var player = Player();
        player.Prepare();
        // Prepare raises nothing by itself; completion arrives with the next step.
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["prepared"], events);
        Assert.Equal(3UL, player.frameCount);

        player.Play();
        host.Step();
        Assert.Equal(["prepared", "started 0"], events);
        var image = player.GetComponent<Image>()!;
        Assert.EndsWith("#0", image.sprite!.Name);
        // 0.6 s is past the first picture's 0.5 s but short of the second's end at 1.0 s, so frame
        // 1 shows.
        host.Advance(0.6);
        Assert.Equal(1, player.frame);
        Assert.EndsWith("#1", image.sprite!.Name);
        // About 1.6 s in total passes the movie's end at 1.5 s.
        host.Advance(1.0);
        Assert.False(player.isPlaying);
        Assert.Equal("end 3", events[^1]);   // the frame counter reaches the count at the end
        Assert.EndsWith("#2", image.sprite!.Name);   // the last picture stays
    }

    [Fact]
    public void The_picture_is_drawn_from_the_first_frame_on_never_as_a_plain_rectangle_before_it()
    {
        var player = Player();
        var image = player.GetComponent<Image>()!;
        host.Step();
        Assert.False(image.enabled);   // nothing to show while the movie is still being fetched

        player.Play();
        // Play was called without Prepare, so the movie has to be prepared before its first
        // picture can show; two steps leave room for both.
        host.Step();
        host.Step();
        Assert.True(image.enabled);
        Assert.EndsWith("#0", image.sprite!.Name);
    }

    [Fact]
    public void A_looping_movie_reports_each_pass_and_plays_on()
    {
        var player = Player();
        player.isLooping = true;
        player.Play();   // prepares first
        // One pass lasts 1.5 s, so 3.2 s holds the ends at 1.5 and 3.0 s and leaves 0.2 s for
        // preparing.
        host.Advance(3.2);
        Assert.Equal(2, events.Count(e => e.StartsWith("end", StringComparison.Ordinal)));
        Assert.True(player.isPlaying);
        Assert.InRange(player.frame, 0, 2);
    }

    [Fact]
    public void A_missing_or_broken_file_reports_an_error()
    {
        var missing = Player(file + ".none");
        missing.Prepare();
        // Overwrites this test's own archive, so the second player finds a file that exists but
        // can't be read as a movie.
        File.WriteAllText(file, "not a movie");
        var broken = Player();
        broken.Play();
        host.Step(2);
        Assert.Equal(["error", "error"], events);
        Assert.False(broken.isPlaying);
        Assert.NotNull(broken.lastError);
    }
}
