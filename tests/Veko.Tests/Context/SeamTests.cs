/*
 * Checks that a seam, a named slot for a delegate, throws when called while empty, and that the
 * composition root fills the game's seams.
 */
namespace Veko.Tests.Context;

public sealed class SeamTests
{
    private static readonly Seam<Func<int, int>> probe = new("SeamTests.probe");

    [Fact]
    public void A_call_through_an_unset_seam_fails_loudly_with_its_name()
    {
        // The probe is static and stays installed once set, so the unset call must come first.
        var e = Assert.Throws<InvalidOperationException>(() => probe.Call(1));
        Assert.Contains("SeamTests.probe", e.Message);

        probe.Install(x => x + 1);
        Assert.True(probe.IsInstalled);
        Assert.Equal(2, probe.Call(1));
    }

    [Fact]
    public void The_composition_root_leaves_no_seam_of_the_game_unset_and_each_has_one_name()
    {
        CompositionRoot.InstallSeams();
        Assert.Null(CompositionRoot.Problem());
        var names = Seams.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
