using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Veko.Service;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// The park's status line for testers: the server clock and the next bun timing, the debug strings the
/// park's parts write, and the park's flags and timers. Shown while the debug info switch is on.
/// </summary>
public static class ParkStatusOverlay
{
    public const string TextPath = "UI Canvas/Panel/Contents/DebugText";
    public const string Text2Path = "UI Canvas/Panel/Contents/DebugText2";

    /// <summary>Refreshes the overlay objects of the park scene, where they exist.</summary>
    public static void Refresh()
    {
        var overlay = GameObject.Find(TextPath);
        if (overlay?.GetComponent<CanvasGroup>() is { } group) group.alpha = GameContext.debugInfoDraw ? 1 : 0;
        if (GameObject.Find(Text2Path)?.GetComponent<CanvasGroup>() is { } second) second.alpha = 0;
        if (!GameContext.debugInfoDraw) return;
        if (overlay?.transform.Find("Text")?.GetComponent<Text>() is { } text)
            text.text = Line(DataCache.ServerNowDate(), DataCache.HasTavomanTimings() ? Local(DataCache.TavomanTimings![0].unixtime) : null);
    }

    /// <summary>The line for a server clock and, when bun timings exist, the first one.</summary>
    public static string Line(DateTime now, DateTime? nextTiming)
    {
        var line = new StringBuilder();
        if (nextTiming is { } next)
            line.Append(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00} 次{3:00}:{4:00}:{5:00}",
                now.Hour, now.Minute, now.Second, next.Hour, next.Minute, next.Second));
        line.Append(GameContext.testString2).Append(GameContext.testString3).Append(GameContext.testString4)
            .Append(GameContext.testString5).Append(GameContext.testString6)
            .Append(" 設置中:").Append(Mark(GameContext.selectRestNow))
            .Append(" TAV:").Append(Mark(GameContext.tavomanCastResultProcessNow))
            .Append(" 友Timer:").Append(GameContext.friendAppearSoonTimer.ToString("n1", CultureInfo.InvariantCulture))
            .Append(" Tap無効:").Append(GameContext.invalidTapTimerToFriendRoSparkle.ToString("n1", CultureInfo.InvariantCulture))
            .Append(" 操作:").Append(Mark(GameContext.CheckGamePhaseScreenTapOk()))
            .Append(" GP:").Append(GameContext.gamePhase)
            .Append(" 環境音:").Append(AudioService.isBgmEnvPlaying ? "True" : "False")
            .Append(" BGM:").Append(AudioService.isBgmNormalPlaying ? "True" : "False");
        if (GameContext.debugNotificationTimeDraw)
            line.Append(string.Format(CultureInfo.InvariantCulture, " 通知:通常{0} 特製{1}", GameContext.debugNotificationText1, GameContext.debugNotificationText2));
        return line.ToString();
    }

    private static string Mark(bool on) => on ? "○" : "X";

    private static DateTime Local(long unixtime) => Brennow.UnixTime.FromUnixTime(unixtime);
}
