using System.Runtime.CompilerServices;

namespace Veko.Tests;

/// <summary>Every test starts from the seams the program installs; worlds install them again as they are built.</summary>
internal static class ProgramSeams
{
    [ModuleInitializer]
    internal static void Install() => CompositionRoot.InstallSeams();
}
