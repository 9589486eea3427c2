/*
 * Runs the real start-up chain to the title, queues two errors, leaves through the first modal's
 * to-title button, and checks that the splash destroys both modals and that a second run reaches
 * the title with an empty queue.
 */
using Engine.SceneManagement;
using Tellun;
using Veko.Service;
using Veko.Tests.Flow;
using Veko.Tests.Protocol;

namespace Veko.Tests.Errors;

/// <summary>The unrecoverable modal's way out through the game's own start-up chain.</summary>
[Collection(BusCollection.Name)]
public sealed class ErrorModalRestartTests
{
    [Fact]
    public async Task To_title_restarts_from_the_splash_which_clears_the_error_modals_and_the_game_starts_again()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        Assert.True(ErrorModalService.isAlive);

        Publisher.Publish("API.Error.Unrecoverable", (object?)null);
        Publisher.Publish("API.Error.TimeOut");
        world.Host.RunUntil(() => ErrorModalService.instance!.errorModalQueue.Count == 2, 5, "both modals queued");
        world.Host.Advance(0.5);
        // The list keeps hold of the modals themselves, because the restart replaces the service
        // and its queue.
        var queued = ErrorModalService.instance!.errorModalQueue.ToList();
        var shown = Assert.IsType<APIErrorUnrecoverableModal>(queued[0]);

        shown.gameObject.GetComponentInChildren<ErrorModalToTitleButton>()!.OnClick();
        world.Host.RunUntil(() => SceneManager.GetActiveScene().name == "Splash", 10, "splash");
        world.Host.Step();
        // A destroyed engine object converts to false although the C# reference is not null.
        Assert.All(queued, m => Assert.False(m));

        world.RunToTitleReady();
        Assert.True(ErrorModalService.isAlive);
        Assert.Empty(ErrorModalService.instance!.errorModalQueue);
        // The new service must not inherit the forced-error flag, just as it must not inherit the
        // queue.
        Assert.False(ErrorModalService.instance.forceErrorOccured);
    }
}
