/*
 * Starts several copies of the program on one state folder and checks from their output,
 * screenshots and direct requests which of them hosts the server. Release and Debug start the
 * programs and hand them to Track, so that Dispose can end them all. ServerOf and After wait for
 * output lines and cut the addresses out of them; WirePlayer then calls those addresses to prove
 * that the server answers and knows the player. The takeover tests kill the host with a signal and
 * wait for the joined program to announce its own address.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Veko.TestSupport;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

/// <summary>Real programs on one state folder: who hosts the shared local server, who joins it, and who follows whom.</summary>
[Collection(WindowCollection.Name)]
public sealed class SharedServerProcessTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const int WindowWidth = 450, WindowHeight = 800;
    /// <summary>
    /// Matched word for word against the programs' output; the address follows directly after each
    /// phrase.
    /// </summary>
    private const string Hosts = "local server: hosted here, at ", Joins = "local server: joined the one hosted at ", TakesOver = "now hosted here, at ";
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-shared-server-").FullName;
    /// <summary>
    /// Filled by Track, so programs are ended even when an assert throws midway. The debug test
    /// also disposes its own pair, so disposing a program twice must be harmless.
    /// </summary>
    private readonly List<DesktopProcess> programs = new();

    public SharedServerProcessTests(XDisplay display) => this.display = display;

    private static string Kept { get; } = ScreenshotRequests.KeptFolder("shared-server");

    [WindowFact]
    public async Task Two_programs_started_at_once_share_one_server_and_the_joined_one_hosts_it_when_the_host_is_killed()
    {
        string state = Path.Combine(dir, "state");
        var a = Release("a", state);
        var b = Release("b", state);
        Uri server = ServerOf(a);
        Assert.Equal(server, ServerOf(b));
        // Either program may win the race, so the roles are read from the output. Nothing waits
        // here: the hosting line has to come before the "server: " line that ServerOf has already
        // seen.
        var (host, joined) = a.Output.Contains(Hosts, StringComparison.Ordinal) ? (a, b) : (b, a);
        Assert.Contains(Hosts + server, host.Output);
        Assert.Contains(Joins + server, joined.Output);

        using var http = new HttpClient();
        var player = new WirePlayer(http, server);
        Assert.Equal(200, await player.RegisterAsync("another-phone"));
        // KILL cannot be caught, so the host gets no chance to hand over or tidy up.
        host.Signal("KILL");
        host.WaitForExit(Timeout);
        joined.WaitForLine(TakesOver, Timeout);
        Uri now = new(After(joined, TakesOver));
        // The id and token came from the killed host, so this login passes only if the new host
        // knows that player.
        Assert.Equal(200, await new WirePlayer(http, now, player.PlayerId, player.Token).LoginAsync());
    }

    [WindowFact]
    public async Task A_joined_program_whose_host_is_killed_and_whose_port_another_listener_takes_hosts_on_a_new_port_and_plays_there()
    {
        string state = Path.Combine(dir, "state"), data = Path.Combine(dir, "joined");
        var host = Release("host", state);
        Uri old = ServerOf(host);
        // The request path must equal the one Shot uses, and the data folder the one Stored reads
        // below.
        var joined = Release("joined", state, data, "--screenshot-request", Path.Combine(dir, "request"));
        Assert.Equal(old, ServerOf(joined));
        joined.WaitForLine("[window] ready", Timeout);

        // Frozen, the joined program cannot host before the other listener has the port.
        joined.Signal("STOP");
        StrangerListener stranger;
        try
        {
            host.Signal("KILL");
            // The listener can take the port only after the host has exited and let go of it.
            host.WaitForExit(Timeout);
            stranger = new StrangerListener(old.Port);
        }
        finally { joined.Signal("CONT"); }
        using (stranger)
        {
            joined.WaitForLine(TakesOver, Timeout);
            Uri now = new(After(joined, TakesOver));
            Assert.NotEqual(old.Port, now.Port);

            // Its game plays on: the terms page and the registration go to the new host.
            var window = Xdotool.FindWindow(display.Name, "Veko");
            Shot(joined, "1-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
            // Taps are in frame points, not window pixels: y goes up to 1157 below, though the
            // window is only 800 high.
            Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 375, 700);
            Shot(joined, "2-terms", f => Frame.Near(f[50, 130], PanelCream, 4) && f.CountDark(new RectF(80, 280, 560, 140), 100) > 500);
            Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 115, 1037);
            Shot(joined, "3-ticked", f => Frame.Near(f[115, 1037], Check, 30));
            Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 375, 1157);
            // The credentials appear some time after the last tap, so they are polled for every
            // 100 ms until the timeout.
            var clock = Stopwatch.StartNew();
            while (Stored(data) is null && clock.Elapsed < Timeout) Thread.Sleep(100);
            var (id, token) = Stored(data) ?? throw new TimeoutException("no player stored; output:\n" + joined.Output);
            using var http = new HttpClient();
            Assert.Equal(200, await new WirePlayer(http, now, id, token).LoginAsync());
            // The other listener was only asked for the lease, which it could not prove.
            Assert.All(stranger.Asked, line => Assert.StartsWith("GET /health?proof=", line));
        }
        // A program started now joins the new host.
        var next = Release("next", state);
        Assert.Equal(new Uri(After(joined, TakesOver)), ServerOf(next));
    }

    [WindowFact]
    public async Task A_debug_game_plays_on_a_development_server_of_its_own_whichever_build_started_first()
    {
        using var http = new HttpClient();
        foreach (bool debugFirst in new[] { true, false })
        {
            string state = Path.Combine(dir, debugFirst ? "debug-first" : "release-first");
            var (debug, release) = debugFirst
                ? (Debug("debug-" + debugFirst, state), null as DesktopProcess)
                : (null, Release("release-" + debugFirst, state));
            // Waiting for the first program's server line before starting the second is what makes
            // the order real.
            if (debugFirst) ServerOf(debug!);
            else ServerOf(release!);
            debug ??= Debug("debug-" + debugFirst, state);
            release ??= Release("release-" + debugFirst, state);
            Uri debugServer = ServerOf(debug), releaseServer = ServerOf(release);
            Assert.NotEqual(debugServer, releaseServer);
            // The same request tells the two servers apart: the debug one answers 200, the release
            // one 404.
            Assert.Equal(200, (await new WirePlayer(http, debugServer).SendAsync("develop/http-status/200", new JsonObject())).Status);
            Assert.Equal(404, (await new WirePlayer(http, releaseServer).SendAsync("develop/http-status/200", new JsonObject())).Status);
            debug.Dispose();
            release.Dispose();
        }
    }

    private DesktopProcess Release(string name, string state, string? data = null, params string[] more) =>
        Track(DesktopProcess.ReleaseGame(display.Name, Environment(name, state, data), Arguments(more)));

    private DesktopProcess Debug(string name, string state) =>
        Track(new DesktopProcess(display.Name, Environment(name, state, null), Arguments([])));

    /// <summary>
    /// Without a data folder the program gets one named after it, so programs given the same state
    /// folder still keep separate player data.
    /// </summary>
    private Dictionary<string, string> Environment(string name, string state, string? data) => new()
    {
        [TestDataFolder.Variable] = data ?? Path.Combine(dir, name),
        [TestDataFolder.StateVariable] = state,
    };

    /// <summary>
    /// The exit time ends a program after 180 seconds even if nothing disposes it.
    /// </summary>
    private static string[] Arguments(string[] more) => ["--window", $"{WindowWidth}x{WindowHeight}", "--exit-after", "180", .. more];

    private DesktopProcess Track(DesktopProcess program)
    {
        programs.Add(program);
        return program;
    }

    private Frame Shot(DesktopProcess program, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, Path.Combine(dir, "request"), dir, Kept, name, shows, Timeout);

    // The address the game talks to, as the program says it.
    private static Uri ServerOf(DesktopProcess program)
    {
        var clock = Stopwatch.StartNew();
        string? line;
        // The line must begin with "server: ", so "local server: ..." lines don't match. The whole
        // output is searched again every 50 ms.
        while ((line = program.Output.Split('\n').FirstOrDefault(l => l.StartsWith("server: ", StringComparison.Ordinal))) is null && clock.Elapsed < Timeout)
            Thread.Sleep(50);
        return new Uri((line ?? throw new TimeoutException("no server line; output:\n" + program.Output))["server: ".Length..].Trim());
    }

    // The word after the text in the program's first line that contains it.
    private static string After(DesktopProcess program, string text)
    {
        program.WaitForLine(text, Timeout);
        var line = program.Output.Split('\n').First(l => l.Contains(text, StringComparison.Ordinal));
        // Takes the text up to the next space: for "now hosted here, at X rest" the result is "X".
        return line[(line.IndexOf(text, StringComparison.Ordinal) + text.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>
    /// Returns null for a file that is missing, locked or half written, and for an id that is not
    /// above zero or an empty token, so callers can simply poll.
    /// </summary>
    private static (long Id, string Token)? Stored(string data)
    {
        var path = Path.Combine(data, "veko", "credentials.json");
        if (!File.Exists(path)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            // Finds a property by the end of its name, whatever comes before it; the first match
            // wins. The id is stored as a string too and parsed afterwards.
            string? Field(string end) => json.RootElement.EnumerateObject().Where(p => p.Name.EndsWith(end, StringComparison.Ordinal)).Select(p => p.Value.GetString()).FirstOrDefault();
            return long.TryParse(Field("user_id"), out var id) && id > 0 && Field("user_token") is { Length: > 0 } token ? (id, token) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // Programs end first, because their data and state folders lie inside the folder deleted
        // next.
        foreach (var program in programs) program.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
