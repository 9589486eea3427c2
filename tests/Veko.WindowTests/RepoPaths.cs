using System.Reflection;

namespace Veko.WindowTests;

/// <summary>Where the repository and the built program are, found from the test assembly.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Configuration { get; } =
        typeof(RepoPaths).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    public static string DesktopDll => Path.Combine(Root, "src", "Veko.Desktop", "bin", Configuration, "net10.0", "Veko.Desktop.dll");

    /// <summary>The game with its showcases, a program of its own.</summary>
    public static string ShowcasesDll => Path.Combine(Root, "src", "Veko.Showcases", "bin", Configuration, "net10.0", "Veko.Showcases.dll");

    /// <summary>The game as it ships (the Release build).</summary>
    public static string ReleaseDesktopDll => Path.Combine(Root, "src", "Veko.Desktop", "bin", "Release", "net10.0", "Veko.Desktop.dll");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Veko.sln"))) return dir.FullName;
        throw new InvalidOperationException($"Veko.sln not found above {AppContext.BaseDirectory}");
    }
}
