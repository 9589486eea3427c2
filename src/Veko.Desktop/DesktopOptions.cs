using System.Globalization;

namespace Veko.Desktop;

/// <summary>The program's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>The options, one to a line, as the help shows them.</summary>
    public const string OptionLines = """
          --server URL                    talk to the game server at URL: a loopback address or a row of
                                          the server table (default: start the local server)
          --font PATH                     the CJK font file (default: $VEKO_FONT, else fonts-vlgothic)
          --window WIDTHxHEIGHT           window size in screen pixels (default: fits the monitor)
          --screenshot-after SECONDS PATH save the frame (750x1334 PNG) SECONDS after the window opened
          --screenshot-request FILE       watch FILE: when it appears, save the frame to the path written
                                          in it (FILE.png when empty), then delete FILE
          --exit-after SECONDS            close the window SECONDS after it opened (after a due
                                          --screenshot-after)
          --test-scene NAME               debug builds: start in a test scene of the debug tools instead of
                                          the splash: ApiTest (the API test screen), FriendDebug (one
                                          friend's postures and faces), FriendsDebug (many friend figures)
          --help                          show this help
        """;

    public const string InputNote = "Input: the mouse is the pointer; hold Ctrl and turn the wheel to pinch (zoom); Escape is Back.";

    public static string Usage => $"Usage: Veko.Desktop [options]\n\n{OptionLines}\n\n{InputNote}";

    public Uri? Server { get; private set; }
    public string? FontPath { get; private set; }
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public double? ScreenshotAfterSeconds { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ScreenshotRequestFile { get; private set; }
    public double? ExitAfterSeconds { get; private set; }
    public bool Help { get; private set; }
    /// <summary>A debug tools' test scene to start in instead of the splash (debug builds), or null.</summary>
    public string? TestScene { get; private set; }

    /// <summary>The debug tools' test scenes, which no scene of the game changes to.</summary>
    public static readonly string[] TestScenes = ["ApiTest", "FriendDebug", "FriendsDebug"];

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Next(string what) => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs {what}");
            switch (name)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--server":
                    var url = Next("a URL");
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--server needs an http or https URL, not '{url}'");
                    o.Server = server;
                    break;
                case "--font": o.FontPath = Next("a font file"); break;
                case "--window":
                    var size = Next("WIDTHxHEIGHT").Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 50 || h < 50 || w > 10000 || h > 10000)
                        throw new ArgumentException("--window needs WIDTHxHEIGHT, e.g. 560x996");
                    (o.WindowWidth, o.WindowHeight) = (w, h);
                    break;
                case "--screenshot-after":
                    o.ScreenshotAfterSeconds = Seconds(name, Next("SECONDS PATH"));
                    o.ScreenshotPath = Next("SECONDS PATH");
                    break;
                case "--screenshot-request": o.ScreenshotRequestFile = Next("a file"); break;
                case "--exit-after": o.ExitAfterSeconds = Seconds(name, Next("SECONDS")); break;
                case "--test-scene":
                    o.TestScene = Next("a scene name");
#if VEKO_DEBUG
                    if (!TestScenes.Contains(o.TestScene)) throw new ArgumentException($"--test-scene needs one of {string.Join(", ", TestScenes)}");
                    break;
#else
                    throw new ArgumentException("--test-scene is an option of debug builds");
#endif
                default: throw new ArgumentException($"unknown option '{name}'");
            }
        }
        return o;
    }

#if VEKO_DEBUG
    internal const bool IsDebugBuild = true;
#else
    internal const bool IsDebugBuild = false;
#endif

    private static double Seconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s < 1e6
            ? s
            : throw new ArgumentException($"{option} needs a number of seconds, not '{text}'");
}
