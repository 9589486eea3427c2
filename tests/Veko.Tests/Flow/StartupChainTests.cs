using Engine.Bundles;
using Veko.UI;

namespace Veko.Tests.Flow;

public class StartupChainTests
{
    [Fact]
    public async Task Splash_to_initial_loading_to_the_finish_notice_in_order()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        var trace = world.Topics.Topics().Where(t => !t.StartsWith("BackGroundFrame.", StringComparison.Ordinal)).ToList();
        Assert.Fail(string.Join("\n", trace));
    }
}
