using Brennow.Service;
using Engine.ScreenDescriptions;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko;

/// <summary>
/// The part of the program's composition root that the game itself owns: its screen descriptions and
/// every seam. The program runs it before its first scene and stops when a seam is left unset; tests
/// build their worlds through it too, so no test passes on a hook the program never sets.
/// </summary>
public static class CompositionRoot
{
    /// <summary>The screen descriptions and every seam.</summary>
    public static void Install()
    {
        ScreenLoader.Install(GameComponentTypes.Create(), typeof(CompositionRoot).Assembly);
        InstallSeams();
    }

    /// <summary>Every seam, each to the operation the program runs today.</summary>
    public static void InstallSeams()
    {
        // Every part of the game is built and called directly: no seam needs a stand-in today.
    }

    /// <summary>Why the program cannot start (seams left unset), or null.</summary>
    public static string? Problem()
    {
        var unset = Seams.Unset();
        return unset.Count == 0 ? null : "the composition root left these seams unset: " + string.Join(", ", unset);
    }
}
