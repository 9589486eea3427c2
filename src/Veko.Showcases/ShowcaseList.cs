using System.Text;

namespace Veko.Showcases;

/// <summary>The registry's showcases as the help and the README show them; the README's table is rewritten from here.</summary>
public static class ShowcaseList
{
    public const string ReadmeStart = "<!-- showcases: written by `./play --update-readme`; do not edit by hand -->";
    public const string ReadmeEnd = "<!-- /showcases -->";

    /// <summary>The help's lines: each showcase's command and description.</summary>
    public static string HelpLines()
    {
        int width = ShowcaseRegistry.All.Max(s => s.Command.Length) + 2;
        var text = new StringBuilder();
        foreach (var s in ShowcaseRegistry.All) text.Append("  ").Append(s.Command.PadRight(width)).AppendLine(s.Description);
        return text.ToString().TrimEnd();
    }

    /// <summary>The README's table, between its markers.</summary>
    public static string ReadmeTable()
    {
        var text = new StringBuilder();
        text.AppendLine(ReadmeStart);
        text.AppendLine("| Command | Shows |");
        text.AppendLine("|---|---|");
        foreach (var s in ShowcaseRegistry.All) text.AppendLine($"| `./play {s.Command}` | {s.Description} |");
        text.Append(ReadmeEnd);
        return text.ToString();
    }

    /// <summary><paramref name="readme"/> with its showcase table rewritten; throws when the markers are missing.</summary>
    public static string WithTable(string readme)
    {
        int start = readme.IndexOf(ReadmeStart, StringComparison.Ordinal);
        int end = readme.IndexOf(ReadmeEnd, StringComparison.Ordinal);
        if (start < 0 || end < start) throw new InvalidOperationException($"the README has no showcase table between '{ReadmeStart}' and '{ReadmeEnd}'");
        return readme[..start] + ReadmeTable() + readme[(end + ReadmeEnd.Length)..];
    }
}
