/*
 * Runs the opening-movie scene against the local server, from entry through download, check and
 * playback to the scene that follows. A test starts a MovieWorld with server rules or an armed
 * fault, calls EnterMovie, and then waits with RunUntilPlaying or RunUntilLeft, which returns the
 * scene reached. EnterMovie clears the topic log, so Downloads counts the current visit only.
 * GameContext and the services are static, so whatever a test switches on beyond MovieWorld it has
 * to switch off itself.
 */
using Engine;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Movies;
using Veko.UI;

namespace Veko.Tests.Movie;

public class OpeningMovieSceneTests
{
    [Fact]
    public async Task A_cold_start_downloads_and_verifies_then_a_warm_start_plays_from_the_cache()
    {
        await using var world = await MovieWorld.StartAsync();
        world.EnterMovie();
        var movie = world.RunUntilPlaying();
        Assert.Equal(1, world.Downloads);
        string file = Assert.Single(world.CachedFiles());
        Assert.Equal(OpeningMovie.Md5, OpeningMovieFileManager.Md5Of(file));
        Assert.Equal((ulong)OpeningMovie.FrameCount, movie.videoPlayer!.frameCount);
        Assert.Equal("Title", world.RunUntilLeft());   // entered from the title: back there at the end

        // The write time is compared after the second visit, to show that the cached file was
        // neither fetched nor rewritten.
        var written = File.GetLastWriteTimeUtc(file);
        world.EnterMovie();
        world.RunUntilPlaying();
        Assert.Equal(0, world.Downloads);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal("Title", world.RunUntilLeft());
    }

    [Fact]
    public async Task A_corrupted_cache_file_is_downloaded_again_once()
    {
        await using var world = await MovieWorld.StartAsync();
        world.EnterMovie();
        world.RunUntilPlaying();
        world.RunUntilLeft();
        string file = Assert.Single(world.CachedFiles());
        // These bytes cannot match the expected digest, so the cached file has to be rejected and
        // replaced under the same path.
        File.WriteAllBytes(file, [1, 2, 3]);

        world.EnterMovie();
        world.RunUntilPlaying();
        Assert.Equal(1, world.Downloads);
        Assert.Equal(OpeningMovie.Md5, OpeningMovieFileManager.Md5Of(file));
    }

    /// <summary>
    /// The configured digest differs from that of the served movie, so neither an old file nor a
    /// new download can pass. The scene must give up after one download instead of looping, and
    /// remove the file.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_file_that_never_verifies_ends_on_the_error_path_after_one_download(bool staleCache)
    {
        await using var world = await MovieWorld.StartAsync(new ServerRules { OpeningMovieHash = new string('0', 32) });
        if (staleCache)
        {
            // The old file must lie exactly where the scene looks, so its path is built with the
            // manager's own functions from the configured path without its leading slash.
            string stale = OpeningMovieFileManager.FilePath(OpeningMovieFileManager.CacheName(MovieEndpoints.ConfiguredPath.TrimStart('/')));
            Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
            File.WriteAllText(stale, "old");
        }
        world.EnterMovie();
        Assert.Equal("Title", world.RunUntilLeft());
        Assert.Equal(1, world.Downloads);
        Assert.Empty(world.CachedFiles());
        Assert.DoesNotContain(world.Topics.Entries, e => e.Topic == "Audio.Request.BGM.Stop");   // never got to playing
    }

    /// <summary>
    /// The fault hits one request only. The second visit plays after one download, which shows that
    /// nothing damaged was left behind to be reused.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_damaged_download_ends_on_the_error_path_and_the_next_visit_fetches_it_again(bool truncated)
    {
        await using var world = await MovieWorld.StartAsync();
        string endpoint = "movie/" + OpeningMovie.FileName;
        world.Api.Server.Faults.Arm(truncated ? ServerFault.Truncated(endpoint) : ServerFault.Corrupt(endpoint));
        world.EnterMovie();
        Assert.Equal("Title", world.RunUntilLeft());
        Assert.Equal(1, world.Downloads);
        Assert.Empty(world.CachedFiles());

        world.EnterMovie();
        world.RunUntilPlaying();
        Assert.Equal(1, world.Downloads);
    }

    /// <summary>
    /// Digests are compared without regard to case. Otherwise this valid file would be rejected
    /// after its download and the scene would never play.
    /// </summary>
    [Fact]
    public async Task An_upper_case_digest_matches_and_is_not_downloaded_again()
    {
        await using var world = await MovieWorld.StartAsync(new ServerRules { OpeningMovieHash = OpeningMovie.Md5.ToUpperInvariant() });
        world.EnterMovie();
        world.RunUntilPlaying();
        world.RunUntilLeft();
        world.EnterMovie();
        world.RunUntilPlaying();
        Assert.Equal(0, world.Downloads);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task An_error_status_is_a_download_error_and_nothing_is_kept(int status)
    {
        await using var world = await MovieWorld.StartAsync();
        world.Api.Server.Faults.Arm(ServerFault.HttpStatus(status, "movie/" + OpeningMovie.FileName));
        world.EnterMovie();
        Assert.Equal("Title", world.RunUntilLeft());
        // The count is of downloads begun, so a failed one still counts as 1; the body of the
        // error answer must not end up in the cache.
        Assert.Equal(1, world.Downloads);
        Assert.Empty(world.CachedFiles());
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("/../../../x")]
    [InlineData("..\\..\\x")]
    public async Task A_hostile_movie_path_never_writes_outside_the_cache(string path)
    {
        await using var world = await MovieWorld.StartAsync(new ServerRules { OpeningMoviePath = path });
        world.EnterMovie();
        Assert.Equal("Title", world.RunUntilLeft());   // the server has no such file
        // Every file below the test folder must lie in the cache directory, apart from .json
        // files.
        Assert.DoesNotContain(Directory.GetFiles(world.Folder, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(OpeningMovieFileManager.CacheDirectory, StringComparison.Ordinal) && !f.EndsWith(".json", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(OpeningMovieFileManager.CacheDirectory, path)));
        // FilePath refuses a climbing name by itself, independently of the name conversion done
        // before it.
        Assert.Throws<ArgumentException>(() => OpeningMovieFileManager.FilePath("../../x"));
    }

    /// <summary>
    /// A fresh download loads the movie scene a second time, and at that point the scene before it
    /// is the movie itself. The return target must therefore survive the reload; the download count
    /// proves that this route was taken.
    /// </summary>
    [Fact]
    public async Task Entered_from_the_park_it_returns_to_the_park_also_after_the_download_reload()
    {
        await using var world = await MovieWorld.StartAsync(startScene: "Main");
        world.EnterMovie();
        world.RunUntilPlaying();
        Assert.Equal(1, world.Downloads);
        Assert.Equal("Main", world.RunUntilLeft());
    }

    [Fact]
    public async Task Back_is_not_reported_while_the_prologue_plays_also_after_the_download_reload()
    {
        await using var world = await MovieWorld.StartAsync(startScene: "Main");
        // MovieWorld does not start this service, so the test starts it and stops it in the
        // finally block.
        Veko.Service.AndroidBackButtonService.StartUp();
        try
        {
            GameContext.movieWorking = true;   // as the park's prologue button sets it
            world.EnterMovie();
            world.RunUntilPlaying();
            Assert.Equal(1, world.Downloads);
            // The key press is seen in the following step, so the check for the topic comes after
            // it.
            world.Api.Host.PressKey(Engine.Input.KeyCode.Escape);
            world.Api.Host.Step();
            Assert.Equal(0, world.Topics.Count(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic));
            Assert.Equal("Main", world.RunUntilLeft());
            // Leaving the movie must clear the flag, or back presses would stay unreported in the
            // park.
            Assert.False(GameContext.movieWorking);
        }
        finally
        {
            Veko.Service.AndroidBackButtonService.ShutDown();
            GameContext.movieWorking = false;
        }
    }

    /// <summary>
    /// Without a configured path no download is begun, and the scene goes straight back to where it
    /// was entered from.
    /// </summary>
    [Fact]
    public async Task Missing_configuration_ends_at_once()
    {
        await using var world = await MovieWorld.StartAsync(new ServerRules { OpeningMoviePath = "" });
        world.EnterMovie();
        Assert.Equal("Title", world.RunUntilLeft());
        Assert.Equal(0, world.Downloads);
    }

    [Fact]
    public async Task Skip_and_end_together_change_the_scene_once_and_the_overlay_hides_by_itself()
    {
        await using var world = await MovieWorld.StartAsync();
        world.EnterMovie();
        var movie = world.RunUntilPlaying();
        // The checks below advance the clock by more than seven seconds, during which a running
        // video could end and leave the scene.
        movie.videoPlayer!.Pause();   // holds while the overlay is tried
        var host = world.Api.Host;
        host.Step(2);   // buttons bound

        Assert.False(movie.isFadeIn);
        movie.bgButton!.onClick.Invoke();
        host.Step(3);
        Assert.True(movie.isFade);
        movie.bgButton.onClick.Invoke();   // ignored while fading
        // Just over the one-second fade. Had the second click been obeyed, the overlay would not
        // be fully shown here.
        host.Advance(1.1);
        Assert.True(movie.isFadeIn);
        Assert.Equal(1f, movie.canvasGroup!.alpha);
        Assert.True(movie.skipButton!.interactable);
        // About 4.6 seconds after being fully shown, still short of the 5 after which it hides.
        host.Advance(4.5);
        Assert.True(movie.isFadeIn);
        host.Advance(1.8);   // 5 s after fully shown, then a 1 s fade
        Assert.False(movie.isFadeIn);
        Assert.Equal(0f, movie.canvasGroup.alpha);
        Assert.False(movie.skipButton.interactable);

        // From here on only the scene change that ends the movie is counted.
        world.Topics.Entries.Clear();
        movie.videoPlayer.Play();
        movie.skipButton.onClick.Invoke();
        // Gives the video time to end after the first skip, and a second skip follows, so several
        // reasons to leave meet. Only one change request may come of them.
        host.Advance(4);   // the end of the video follows
        movie.skipButton.onClick.Invoke();
        world.RunUntilLeft();
        Assert.Equal(1, world.Topics.Count("Scene.Request.Change"));
    }
}
