/*
 * Turns the command line into a README rewrite, a usage text, or a run of the game with or without
 * a showcase. Main tests for the rewrite before ShowcaseOptions.Parse sees the arguments, so that
 * option works only as the first of exactly two. Arguments that fail to parse end with 64; a
 * started game ends with the code Run returns.
 */
using Veko.Desktop;

namespace Veko.Showcases;

/// <summary>The game with a showcase: the game's own options, and one showcase at most.</summary>
public static class Program
{
    public static string Usage => $"""
        Usage: Veko.Showcases [options] [showcase]     (./play passes a showcase on to this program)

        {DesktopOptions.OptionLines}
          --update-readme FILE            rewrite the showcase table in FILE (the README) from this list

        Showcases (one at a time; the game starts as usual when none is given):
        {ShowcaseList.HelpLines()}

        {DesktopOptions.InputNote}
        """;

    public static int Main(string[] args)
    {
        if (args is ["--update-readme", var readme])
        {
            // A README without the markers makes WithTable throw before the write begins, leaving
            // the file as it was.
            File.WriteAllText(readme, ShowcaseList.WithTable(File.ReadAllText(readme)));
            return 0;
        }
        ShowcaseOptions options;
        try { options = ShowcaseOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Veko.Showcases: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 64;
        }
        if (options.Game.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (options.Showcase is null) return Veko.Desktop.Program.Run(options.Game, null);
        // Taken before Run so that settings go to the temporary folder, and disposed only once Run
        // has returned.
        using var data = ShowcaseDataFolder.Take();
        return Veko.Desktop.Program.Run(options.Game, options.Showcase);
    }
}
