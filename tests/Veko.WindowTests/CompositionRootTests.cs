using Veko.Desktop;

namespace Veko.WindowTests;

[Collection(HeadlessCollection.Name)]
public class CompositionRootTests
{
    [Fact]
    public void The_programs_composition_root_installs_every_seam_of_the_game()
    {
        // From nothing installed, as at the program's start.
        foreach (var seam in Seams.All)
            seam.GetType().GetMethod("Uninstall", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(seam, null);

        Assert.Null(GameSetup.Install());
        Assert.Empty(Seams.Unset());
    }
}
