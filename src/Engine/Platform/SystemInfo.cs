using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Facts about this machine that the runtime can tell. Hardware identifiers are not read; the device id
/// is a random id of this installation. An unknown fact is null.
/// </summary>
public static class SystemInfo
{
    /// <summary>Settings key of the installation's device id.</summary>
    public const string DeviceUniqueIdKey = "SystemInfo.DeviceUniqueId";

    /// <summary>A random id made on first use and kept in the settings store, so it lasts as long as the install.</summary>
    public static string DeviceUniqueId
    {
        get
        {
            var id = SettingsStore.GetString(DeviceUniqueIdKey);
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                SettingsStore.SetString(DeviceUniqueIdKey, id);
                SettingsStore.Save();
            }
            return id;
        }
    }

    public static string DeviceModel { get; } = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "Desktop";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string OperatingSystemFamily =>
        System.OperatingSystem.IsWindows() ? "Windows"
        : System.OperatingSystem.IsMacOS() ? "MacOSX"
        : System.OperatingSystem.IsLinux() ? "Linux"
        : "Other";

    public static long SystemMemoryMb => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public static int ProcessorCount => Environment.ProcessorCount;

    public static string ProcessorType { get; } = CpuInfo("model name") ?? RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>MHz of the first processor when the system tells it.</summary>
    public static int? ProcessorFrequencyMhz { get; } =
        double.TryParse(CpuInfo("cpu MHz"), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) ? (int)mhz : null;

    public static bool SupportsAudio => true;

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? CpuInfo(string field)
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo"))
                return null;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                var colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim() == field)
                    return line[(colon + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
