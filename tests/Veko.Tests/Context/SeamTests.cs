using Veko.UI;

namespace Veko.Tests.Context;

public sealed class SeamTests : IDisposable
{
    public void Dispose() => CompositionRoot.InstallSeams();

    [Fact]
    public void An_unset_seam_stops_the_start_with_its_name_and_a_call_through_it_fails_loudly()
    {
        Assert.Null(CompositionRoot.Problem());
        TitleNeighbours.InitializeRoManager.Uninstall();
        ParkNeighbours.roManagerSetup.Uninstall();

        Assert.Equal("the composition root left these seams unset: ParkNeighbours.roManagerSetup, TitleNeighbours.InitializeRoManager",
            CompositionRoot.Problem());
        var e = Assert.Throws<InvalidOperationException>(() => TitleNeighbours.InitializeRoManager.Call());
        Assert.Contains("TitleNeighbours.InitializeRoManager", e.Message);
    }

    [Fact]
    public void Seams_are_found_in_the_game_with_one_name_each()
    {
        var names = Seams.All.Select(s => s.Name).ToList();
        Assert.Contains("ParkNeighbours.roManagerSetup", names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
