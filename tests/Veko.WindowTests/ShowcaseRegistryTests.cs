/*
 * Holds the README, the ./play script and the help texts to the showcase registry, and the shipped
 * game to having no showcase code. Three tests compare files under the repository root with values
 * in memory, one starts the showcase program and then the game and reads their output, and the
 * last reads the Release build's assemblies as data. The tests share no state, so their order is
 * free, but the last needs the Release game built first.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Veko.Showcases;

namespace Veko.WindowTests;

/// <summary>One list of showcases: the help, the README and ./play follow the registry, and the game that ships carries none.</summary>
public class ShowcaseRegistryTests
{
    [Fact]
    public void The_readme_table_is_the_registrys()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        Assert.True(ShowcaseList.WithTable(readme) == readme,
            "the README's showcase table is not the registry's; rewrite it with: ./play --update-readme README.md");
    }

    [Fact]
    public void The_readme_lists_every_option_of_the_game()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        var options = Regex.Matches(Veko.Desktop.DesktopOptions.OptionLines, @"^  (--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so without this a pattern that no longer fits the
        // help text would go unnoticed.
        Assert.NotEmpty(options);
        Assert.All(options, o => Assert.Contains($"| `{o}", readme));
    }

    [Fact]
    public void Play_passes_every_showcase_to_the_showcase_program()
    {
        var play = File.ReadAllText(Path.Combine(RepoPaths.Root, "play"));
        // If the line is missing, the group is empty and the split gives no words, which cannot
        // equal a registry that has some. Both sides are sorted below, so the script may keep its
        // own order.
        var words = Regex.Match(play, "^showcase_words=\"([^\"]*)\"", RegexOptions.Multiline).Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ShowcaseOptions.Words.Order(), words.Order());
    }

    [Fact]
    public void The_help_lists_every_showcase_and_the_game_none()
    {
        using (var showcases = DesktopProcess.ShowcaseProgram("", "--help"))
        {
            Assert.Equal(0, showcases.WaitForExit(TimeSpan.FromSeconds(60)));
            var lines = showcases.Output.Split('\n');
            foreach (var s in ShowcaseRegistry.All)
                Assert.Contains(lines, l => l.TrimStart().StartsWith(s.Command + " ", StringComparison.Ordinal) && l.EndsWith(s.Description, StringComparison.Ordinal));
        }
        using var game = new DesktopProcess("", "--window", "600x900", "--help");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("--server URL", game.Output);
        Assert.DoesNotContain(ShowcaseOptions.Words, w => game.Output.Contains(w, StringComparison.Ordinal));
    }

    [Fact]
    public void The_release_game_carries_no_showcase_type()
    {
        var folder = Path.GetDirectoryName(RepoPaths.ReleaseDesktopDll)!;
        Assert.True(File.Exists(RepoPaths.ReleaseDesktopDll), $"the Release game is not built: {RepoPaths.ReleaseDesktopDll}");
        Assert.False(File.Exists(Path.Combine(folder, "Veko.Showcases.dll")));
        // Names starting with '<', such as the closure class <>c, occur in ordinary assemblies too
        // and would match by accident.
        var showcaseTypes = typeof(Showcase).Assembly.GetTypes().Select(t => t.Name).Where(n => !n.StartsWith('<')).ToHashSet();
        Assert.Contains(nameof(SampleScreens), showcaseTypes);
        foreach (var name in new[] { "Veko.Desktop.dll", "Veko.dll", "Engine.dll", "Engine.Raylib.dll" })
        {
            using var file = File.OpenRead(Path.Combine(folder, name));
            using var pe = new PEReader(file);
            // Reads the type and reference tables from the file without loading the assembly into
            // the test process.
            var metadata = pe.GetMetadataReader();
            var types = metadata.TypeDefinitions.Select(h => metadata.GetString(metadata.GetTypeDefinition(h).Name)).ToList();
            // Simple names are compared, without namespaces; Program is exempt because an
            // executable's entry class commonly has that name.
            Assert.DoesNotContain(types, t => showcaseTypes.Contains(t) && t != "Program");
            Assert.DoesNotContain(metadata.AssemblyReferences, r => metadata.GetString(metadata.GetAssemblyReference(r).Name) == "Veko.Showcases");
        }
    }
}
