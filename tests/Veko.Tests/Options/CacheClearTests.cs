/*
 * Follows a cache clearing from the tap on its button to the deletion at the next start-up. The
 * first test taps the button and confirms in a ModalWorld; the second sets the stored flag itself
 * and starts the client twice in a StartupWorld. The flag Option.CacheClear.beExecuted carries the
 * request across the restart.
 */
using Engine;
using Engine.UI;
using Veko.Tests.Flow;
using Veko.Tests.UI;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Options;

public class CacheClearTests
{
    [Fact]
    public void The_button_takes_a_tap_every_two_seconds_and_the_confirmation_is_saved_at_once()
    {
        using var world = new ModalWorld();
        var button = new GameObject("CacheClear", typeof(RectTransform));
        button.AddComponent<Button>();
        var clear = button.AddComponent<CacheClearButton>();
        world.Host.Step();
        clear.Tapped();   // within two seconds of its set-up
        // The taps fall at 0 s, 2.1 s and 3.1 s after set-up. The third comes 1 s after an
        // accepted one, so a single request and a single sound are expected.
        world.Host.Advance(2.1);
        clear.Tapped();
        world.Host.Advance(1.0);
        clear.Tapped();
        Assert.Equal([Modal.CacheClear], world.Log.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Select(e => e.Arg1));
        Assert.Equal([3], world.Log.Of("Audio.Request.SE.PlayName").Select(e => e.Arg1));

        var confirm = new GameObject("Confirm", typeof(RectTransform));
        confirm.AddComponent<Button>();
        confirm.AddComponent<CacheClearBeExecutedButton>().Confirm();
        Assert.Contains("\"CacheClear.beExecuted\"", File.ReadAllText(SettingsStore.FilePath));   // survives a quit right now
        Assert.Equal(Scene.Splash, world.Log.Of("Scene.Request.Change").Single().Arg1);
    }

    [Fact]
    public async Task The_next_start_up_empties_the_movie_cache_and_resets_the_request()
    {
        await using var world = await StartupWorld.StartAsync();
        string cacheRoot = Path.Combine(world.Folder, "tmp");
        // Both starts get the same cache root, so that the second one finds the file the first
        // one's client left.
        world.StartClient(() => TemporaryCache.Path = cacheRoot);
        world.RunToTitleReady();
        string movie = OpeningMovieFileManager.FilePath("old.movie");
        Directory.CreateDirectory(Path.GetDirectoryName(movie)!);
        File.WriteAllText(movie, "movie");
        Option.CacheClear.beExecuted = true;

        world.StartClient(() => TemporaryCache.Path = cacheRoot);   // the restart from the splash
        world.RunToTitleReady();
        Assert.False(Directory.Exists(OpeningMovieFileManager.CacheDirectory));
        Assert.False(Option.CacheClear.beExecuted);
    }
}
