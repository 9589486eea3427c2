using Engine;
using Veko.Service.API;

namespace Veko;

/// <summary>
/// Whether the park shows its noon or its night look, from the server clock and the server's day and
/// night begin times (hour x 100 + minute). Debug builds honour a stored override.
/// </summary>
public static class GameDateTime
{
    public const string ForceDateTimeZoneKey = "ForceDateTimeZone";
    public const string forceNoon = "forceNoon";
    public const string forceNight = "forceNight";

    /// <summary>What the configuration says when none has arrived yet.</summary>
    private const long DefaultDayBegin = 600;
    private const long DefaultNightBegin = 1800;

    /// <summary>The zone the park shows now: 0 noon, 1 night (the park writes and stores it).</summary>
    public static int habitoryNoonNight = 0;

    public static bool IsNightZone() => IsNightZone(DataCache.ServerNowDate());

    public static bool IsNightZone(DateTime t)
    {
        if (ForceDateTimeZone(forceNoon)) return false;
        if (ForceDateTimeZone(forceNight)) return true;
        var config = DataCache.ServerConfig;
        long dayBegin = config?.day_begin_time ?? DefaultDayBegin;
        long nightBegin = config?.night_begin_time ?? DefaultNightBegin;
        long hhmm = t.Hour * 100L + t.Minute;
        return hhmm < dayBegin || hhmm >= nightBegin;
    }

    public static bool IsNoonZone() => !IsNightZone();

    public static bool IsNoonZone(DateTime t) => !IsNightZone(t);

    /// <summary>The stored override is <paramref name="zone"/>; release builds have no override.</summary>
    public static bool ForceDateTimeZone(string zone)
    {
#if VEKO_DEBUG
        string stored = SettingsStore.GetString(ForceDateTimeZoneKey);
        return stored.Length > 0 && stored == zone;
#else
        return false;
#endif
    }

    /// <summary>Stores the override (not saved here).</summary>
    public static void SetForceDateTimeZone(string zone) => SettingsStore.SetString(ForceDateTimeZoneKey, zone);

    public static void SetForceDateTimeZoneReset() => SettingsStore.SetString(ForceDateTimeZoneKey, "");
}
