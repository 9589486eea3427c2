using Engine.Raylib;
using Engine.Rendering;
using Veko.LocalServer;

namespace Veko.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Veko.Desktop: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        var fontPath = FontFile.Resolve(options.FontPath);
        if (FontFile.InstallMetrics(fontPath) is { } warning) Console.Error.WriteLine("warning: " + warning);

        // Fail fast and plainly when there is nowhere to open the window.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine("Veko.Desktop: " + problem);
            return 2;
        }

        await using var localServer = options.Server is null ? await LocalGameServer.StartAsync("http://127.0.0.1:0") : null;
        var server = options.Server ?? localServer!.BaseAddress;
        Console.WriteLine($"server: {server}");

        var host = new WindowHost(new WindowHostOptions
        {
            Title = "Veko",
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            FontPath = fontPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotRequestFile = options.ScreenshotRequestFile,
            ExitAfterSeconds = options.ExitAfterSeconds,
        });
        return host.Run(DemoScene.CreateLoop());
    }
}
