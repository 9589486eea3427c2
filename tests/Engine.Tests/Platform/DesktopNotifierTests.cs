/*
 * Checks how a desktop notification is handed to an external command and how that command is
 * found. A small recording script takes the place of notify-send and writes down the arguments it
 * gets, and the search is tried against a PATH set for the test.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DesktopNotifierTests
{
    [Fact]
    public void The_texts_reach_the_command_as_plain_arguments_never_through_a_shell()
    {
        var dir = Directory.CreateTempSubdirectory("veko-notify-").FullName;
        try
        {
            var script = Path.Combine(dir, "notify-send");
            var record = Path.Combine(dir, "args");
            // Writes one argument per line, so a text split at its spaces would show up as extra
            // lines.
            File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"" + record + "\"\n");
            if (OperatingSystem.IsWindows()) return;
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var marker = Path.Combine(dir, "ran");
            // Title and body both carry shell syntax that would create the marker file if a shell
            // ever read them.
            var n = new LocalNotification(1, "うもの $(touch " + marker + ")", "body; touch " + marker, DateTime.Now, "", "");

            using var process = DesktopNotifier.Start(script, n)!;
            Assert.True(process.WaitForExit(10_000));

            // The "--" ends the options, so a title that begins with a dash is still taken as
            // text.
            Assert.Equal(["--app-name=Veko", "--", n.Title, n.Body], File.ReadAllLines(record));
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Only_absolute_folders_of_the_path_are_searched()
    {
        var dir = Directory.CreateTempSubdirectory("veko-path-").FullName;
        string? saved = Environment.GetEnvironmentVariable("PATH");
        try
        {
            File.WriteAllText(Path.Combine(dir, "tool"), "");
            Environment.SetEnvironmentVariable("PATH", "relative:" + dir);
            Assert.Equal(Path.Combine(dir, "tool"), DesktopNotifier.FindOnPath("tool"));
            Environment.SetEnvironmentVariable("PATH", "relative");
            Assert.Null(DesktopNotifier.FindOnPath("tool"));
        }
        finally
        {
            // PATH belongs to the whole process, so it is restored even when an assertion fails.
            Environment.SetEnvironmentVariable("PATH", saved);
            Directory.Delete(dir, recursive: true);
        }
    }
}
