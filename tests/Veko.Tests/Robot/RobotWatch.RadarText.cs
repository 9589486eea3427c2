using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>
/// What the radar draws, read as a player reads it: every text its time boxes draw is a countdown in minutes and
/// seconds, never below zero, and it counts down to the earliest timing the client holds (a passed one reads 0:00).
/// A drawn text the rule cannot read fails it.
/// </summary>
internal sealed partial class RobotWatch
{
    private static (RobotCheck Check, string Name)[] RadarTextLooks => [(RobotCheck.Radar, "radar text")];

    // The radar's draw waits up to six frames, and the seconds tick between its draw and this look.
    private const int RadarTextSlackSeconds = 2;

    // The earliest cached timing at the last look: the text is held to a timing only once a draw has followed it.
    private long? radarTextTiming = long.MinValue;

    [GeneratedRegex(@"^あと ?(\d+):([0-5]\d)$")]
    private static partial Regex RadarCountdown();

    private void CheckRadarText()
    {
        if (GameObject.Find(RadarPath)?.transform.parent is not { } radar || !radar.gameObject.activeInHierarchy) return;
        var reading = FriendsRadarController.Reading(DataCache.TavomanTimings, DataCache.ServerNowTime());
        long? timing = DataCache.TavomanTimings is { Length: > 0 } timings ? timings.Min(t => t.unixtime) : null;
        bool settled = timing == radarTextTiming;
        radarTextTiming = timing;
        foreach (var box in radar.gameObject.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "Time" && t.gameObject.activeInHierarchy))
        {
            if (DrawnText(box) is not { Length: > 0 } drawn) continue;
            Look("radar text");
            var m = RadarCountdown().Match(drawn);
            if (!m.Success)
                throw robot.Fail($"the radar draws '{drawn}' in {ScreenReader.PathOf(box.transform)}, which reads as no countdown of minutes and seconds "
                    + $"(timings {string.Join(",", DataCache.TavomanTimings?.Select(t => t.unixtime) ?? [])}, client now {DataCache.ServerNowTime()})");
            int shown = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (!settled) continue;
            if (reading is not { } r)
                throw robot.Fail($"the radar draws '{drawn}' in {ScreenReader.PathOf(box.transform)} with no timing cached");
            int left = Math.Max(0, r.LeftSeconds);
            if (Math.Abs(shown - left) > RadarTextSlackSeconds)
                throw robot.Fail($"the radar draws '{drawn}' in {ScreenReader.PathOf(box.transform)}, the earliest cached timing is {left} s away "
                    + $"(at {timing}, client now {DataCache.ServerNowTime()})");
        }
    }

    /// <summary>The text a text box drew in the last frame, its runs in reading order; its outline's copies left out.</summary>
    private string DrawnText(Text box)
    {
        var rect = box.rectTransform;
        var area = rect.rect;
        var own = box.color.ToColor32();
        var runs = new List<(float Y, float X, string Text)>();
        foreach (var command in robot.World.Host.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Text || command.Owner != box.gameObject.name || string.IsNullOrEmpty(command.Text)) continue;
            if (command.Color.R != own.R || command.Color.G != own.G || command.Color.B != own.B) continue;
            // A run starts at its glyphs' top left: within the box, give or take a line (an overflowing text starts before it).
            if (!rect.ScreenPointToLocal(new Vector2(command.Rect.X, command.Rect.Y), out var at)) continue;
            float line = command.FontSize + 2;
            if (at.X < area.X - area.Width - line || at.X > area.Right + line || at.Y < area.Y - line || at.Y > area.Bottom + line) continue;
            runs.Add((command.Rect.Y, command.Rect.X, command.Text));
        }
        return string.Concat(runs.OrderBy(r => r.Y).ThenBy(r => r.X).Select(r => r.Text));
    }
}
