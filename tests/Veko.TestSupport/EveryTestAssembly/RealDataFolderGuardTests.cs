using System.Runtime.CompilerServices;

namespace Veko.TestSupport;

[Collection(GuardLastOrderer.GuardCollection)]
public sealed class RealDataFolderGuardTests : RealDataFolderGuard
{
    // Before anything of this assembly runs, the tests' data folder is in place.
    [ModuleInitializer]
    internal static void RedirectDataFolder() => TestDataFolder.Redirect();
}
