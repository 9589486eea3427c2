using Veko.UI;

namespace Veko.Tests.Context;

public sealed class SeamTests : IDisposable
{
    public void Dispose() => CompositionRoot.InstallSeams();

    [Fact]
    public void An_unset_seam_stops_the_start_with_its_name_and_a_call_through_it_fails_loudly()
    {
        Assert.Null(CompositionRoot.Problem());
        ParkNeighbours.tutorialMain.Uninstall();
        ParkNeighbours.leaveEffectMessage.Uninstall();

        Assert.Equal("the composition root left these seams unset: ParkNeighbours.leaveEffectMessage, ParkNeighbours.tutorialMain",
            CompositionRoot.Problem());
        var e = Assert.Throws<InvalidOperationException>(() => ParkNeighbours.leaveEffectMessage.Call(1));
        Assert.Contains("ParkNeighbours.leaveEffectMessage", e.Message);
    }

    [Fact]
    public void Seams_are_found_in_the_game_with_one_name_each()
    {
        var names = Seams.All.Select(s => s.Name).ToList();
        Assert.Contains("ParkNeighbours.tutorialMain", names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
