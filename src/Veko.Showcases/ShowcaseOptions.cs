using Veko.Desktop;

namespace Veko.Showcases;

/// <summary>The showcase program's command line: at most one showcase, and the game's own options.</summary>
public sealed class ShowcaseOptions
{
    private ShowcaseOptions(Showcase? showcase, DesktopOptions game) => (Showcase, Game) = (showcase, game);

    /// <summary>The showcase asked for, or null for the game itself.</summary>
    public Showcase? Showcase { get; }

    public DesktopOptions Game { get; }

    /// <summary>The first word of every showcase's command (e.g. "--flow-demo").</summary>
    public static IReadOnlySet<string> Words { get; } = ShowcaseRegistry.All.Select(s => FirstWord(s.Command)).ToHashSet();

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the user.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        Showcase? showcase = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string word = args[i];
            if (!Words.Contains(word))
            {
                rest.Add(word);
                continue;
            }
            if (showcase is not null) throw new ArgumentException($"{word}: one showcase at a time ({showcase.Command} was given)");
            var forms = ShowcaseRegistry.All.Where(s => FirstWord(s.Command) == word).ToList();
            showcase = forms.FirstOrDefault(s => s.Command == word);
            if (showcase is not null) continue;
            var names = forms.Select(s => s.Command[(word.Length + 1)..]).ToList();
            string? name = i + 1 < args.Count ? args[++i] : null;
            showcase = forms.FirstOrDefault(s => s.Command == $"{word} {name}")
                ?? throw new ArgumentException($"{word} needs one of {string.Join(", ", names)}{(name is null ? "" : $", not '{name}'")}");
        }
        return new ShowcaseOptions(showcase, DesktopOptions.Parse(rest));
    }

    private static string FirstWord(string command) => command.Split(' ')[0];
}
