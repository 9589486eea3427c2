using Engine.Formats;
using Engine.Rendering;

namespace Engine.Tests;

public class EngineDependencyTests
{
    // The engine knows no game: the game's art reaches it only through the hooks the program installs.
    [Fact]
    public void The_engine_assemblies_reference_no_game_assembly()
    {
        foreach (var engine in new[] { typeof(Texture).Assembly, typeof(PngEncoder).Assembly })
        {
            var names = engine.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
            Assert.DoesNotContain("Veko.Placeholders", names);
            Assert.DoesNotContain(names, n => n.StartsWith("Veko", StringComparison.Ordinal));
        }
    }
}
