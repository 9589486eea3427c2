#if VEKO_DEBUG
using Veko.Main;

namespace Veko.Tests.Debug;

/// <summary>The park's status line for testers.</summary>
public sealed class ParkStatusOverlayTests : IDisposable
{
    public ParkStatusOverlayTests()
    {
        GameContext.testString2 = " A";
        GameContext.testString3 = " B";
        // A polling pass of an earlier test leaves its count here.
        GameContext.testString4 = "";
        GameContext.friendAppearSoonTimer = 1234.56f;
        GameContext.invalidTapTimerToFriendRoSparkle = 0.26f;
    }

    public void Dispose()
    {
        GameContext.testString2 = GameContext.testString3 = "";
        GameContext.friendAppearSoonTimer = 0;
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
        GameContext.selectRestNow = false;
        GameContext.debugNotificationTimeDraw = false;
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    [Theory]
    // No bun timing: no clock part; the flags as marks, the timers with one decimal and group separators.
    [InlineData(false, false, GameContext.GP.NotSet, " A B 設置中:X TAV:X 友Timer:1,234.6 Tap無効:0.3 操作:○ GP:NotSet 環境音:False BGM:False")]
    // A timing and the notification part; taps are refused while a phase is set.
    [InlineData(true, true, GameContext.GP.Tutorial1,
        "09:05:07 次10:00:00 A B 設置中:○ TAV:X 友Timer:1,234.6 Tap無効:0.3 操作:X GP:Tutorial1 環境音:False BGM:False 通知:通常n1 特製n2")]
    public void The_line_shows_the_clock_and_next_timing_the_debug_strings_and_the_parks_flags_in_order(bool timing, bool selecting, GameContext.GP phase, string expected)
    {
        GameContext.selectRestNow = selecting;
        GameContext.gamePhase = phase;
        GameContext.debugNotificationTimeDraw = timing;
        GameContext.debugNotificationText1 = "n1";
        GameContext.debugNotificationText2 = "n2";
        DateTime? next = timing ? new DateTime(2026, 1, 2, 10, 0, 0) : null;
        Assert.Equal(expected, ParkStatusOverlay.Line(new DateTime(2026, 1, 2, 9, 5, 7), next));
    }
}
#endif
