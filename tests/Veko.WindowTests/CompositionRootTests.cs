/*
 * Empties every seam by reflection and clears the two picture hooks, then checks that one
 * GameSetup.Install call fills them all again.
 */
using Engine.Rendering;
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

        // Both hooks are static, so the finally block puts them back for later tests even when an
        // assertion fails.
        var lookup = SpriteRenderer.TextureLookup;
        var painter = StandInPictures.Painter;
        SpriteRenderer.TextureLookup = null;
        StandInPictures.Painter = null;
        try
        {
            Assert.Null(GameSetup.Install());
            Assert.Empty(Seams.Unset());
            // The engine's picture hooks get the placeholder art.
            Assert.Same(PlaceholderArt.Get("friend_7"), SpriteRenderer.TextureLookup!("friend_7"));
            // Compared by content, whereas the texture above must be the very same instance that
            // PlaceholderArt.Get returns.
            Assert.Equal(PlaceholderArt.Render("toy_1", 40, 30), StandInPictures.Painter!("toy_1", 40, 30));
        }
        finally
        {
            SpriteRenderer.TextureLookup = lookup;
            StandInPictures.Painter = painter;
        }
    }
}
