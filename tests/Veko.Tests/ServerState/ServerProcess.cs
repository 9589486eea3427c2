/*
 * Runs the server's dll under dotnet as a child process, so that tests can watch its output, read
 * its exit code and kill it. The constructor starts the process and two readers that append to one
 * locked list; Output joins that list, and the wait methods poll it or the process until a time
 * limit. Dispose kills a process that still runs, so a failed test leaves none behind.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The local server as its own process (the program built beside the tests), output collected.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the output callbacks on other threads while the test thread reads, so access goes
    /// through a lock on the list itself.
    /// </summary>
    private readonly List<string> lines = new();

    public ServerProcess(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Veko.LocalServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { dll },
        };
        // The default body key, which the tests speak.
        start.Environment.Remove(BodyKeyMaterial.TableVariable);
        start.Environment.Remove(BodyKeyMaterial.LevelVariable);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        // Data is null once the stream ends, and that marker is not a line of output.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    /// <summary>The address the server announces once it listens.</summary>
    public Uri WaitUntilListening(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // Leaving the loop on exit makes a server that stops early fail at once, with its output
        // in the message, instead of using up the timeout.
        while (clock.Elapsed < timeout && !process.HasExited)
        {
            // Lines enter the list whole, so the match cannot pick up half an address. The port
            // comes from here because callers pass port 0.
            if (Listening().Match(Output) is { Success: true } found)
                return new Uri(found.Groups[1].Value);
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the server did not listen (exited: {process.HasExited}); output:\n{Output}");
    }

    /// <summary>Waits for output that contains <paramref name="text"/>; fails with the output so far.</summary>
    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // The text is looked for before the exit check, so output already collected counts even if
        // the process has ended since.
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited || clock.Elapsed > timeout)
                throw new TimeoutException($"no output '{text}' (exited: {process.HasExited}); output:\n{Output}");
            Thread.Sleep(50);
        }
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException($"the server did not exit in {timeout}; output:\n{Output}");
        // The wait with a timeout can return before the redirected output has been fully
        // delivered; this one without a limit also waits for the readers, so Output is complete
        // when the caller checks it.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex Listening();
}
