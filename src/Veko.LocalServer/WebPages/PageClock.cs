using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer.WebPages;

/// <summary>
/// The clock a page writes its times in: the asking player's, which the game's web view names in the
/// "Time-Zone" header (a zone of this system's zone list, or a fixed offset "+09:00"), else this
/// server's own. A name that is neither is not looked up anywhere and counts as none.
/// </summary>
public static class PageClock
{
    public const string Header = "Time-Zone";

    public static TimeZoneInfo Of(HttpContext http) => Parse(http.Request.Headers[Header].ToString()) ?? TimeZoneInfo.Local;

    /// <summary>The zone a header value names, or null.</summary>
    public static TimeZoneInfo? Parse(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 64) return null;
        if (value[0] is '+' or '-')
        {
            if (!TimeSpan.TryParseExact(value[1..], @"hh\:mm", CultureInfo.InvariantCulture, out var offset) || offset > TimeSpan.FromHours(14))
                return null;
            if (value[0] == '-') offset = -offset;
            return TimeZoneInfo.CreateCustomTimeZone(value, offset, value, value);
        }
        // Only a zone the system lists: the name never reaches a file path unchecked.
        foreach (var zone in TimeZoneInfo.GetSystemTimeZones())
            if (string.Equals(zone.Id, value, StringComparison.Ordinal)) return zone;
        return null;
    }

    /// <summary>A Unix time in <paramref name="zone"/>, as <paramref name="format"/> writes it.</summary>
    public static string Write(long unix, TimeZoneInfo zone, string format) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unix), zone).ToString(format, CultureInfo.InvariantCulture);
}
