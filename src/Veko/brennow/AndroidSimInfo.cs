namespace Brennow.Plugins;

/// <summary>
/// SIM and hardware identifiers for the login. A desktop has no SIM, and hardware identifiers are not
/// sent, so every key is present with the empty text.
/// </summary>
public static class AndroidSimInfo
{
    public enum SimInfoKey
    {
        AndroidId = 0,
        ICCID = 1,
        IMEI = 2,
        IMSI = 3,
        MacAddress = 4,
        Locale = 5,
        TimeZone = 6,
        Serial = 7,
    }

    public static Dictionary<SimInfoKey, string?> GetSimInfo()
    {
        var info = new Dictionary<SimInfoKey, string?>();
        foreach (var key in Enum.GetValues<SimInfoKey>())
            info[key] = "";
        return info;
    }
}
