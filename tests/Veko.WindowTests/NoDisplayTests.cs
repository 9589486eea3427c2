namespace Veko.WindowTests;

/// <summary>Without a usable display the program explains itself and exits; it never crashes.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData("", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "Cannot connect to the X display ':987'")]
    public void Program_without_a_display_exits_with_status_2_and_says_why(string display, string message)
    {
        using var program = new DesktopProcess(display);
        Assert.Equal(2, program.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(message, program.Output);
    }
}
