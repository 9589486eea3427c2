namespace Brennow.Plugins;

/// <summary>
/// The desktop's answer to the permission queries the phone's native class gives: every permission
/// is granted, unless the environment variable "VEKO_REFUSED_PERMISSIONS" (or a test) names refused
/// ones: a comma-separated list of platform permission names or their short forms
/// ("READ_PHONE_STATE"), or "no-instance" for a missing native class. The settings page is only
/// recorded (a desktop has none).
/// </summary>
public sealed class RuntimePermissionNative
{
    public const string RefusedVariable = "VEKO_REFUSED_PERMISSIONS";
    public const string NoInstance = "no-instance";

    /// <summary>Refused permissions (short forms); read from the environment until a test sets them.</summary>
    public static IReadOnlyCollection<string> Refused { get; set; } = FromEnvironment();

    /// <summary>How many times the app's settings page was asked for.</summary>
    public static int SettingDetailCalls { get; private set; }

    /// <summary>"getInstance": none when the refusal list says the native class is missing.</summary>
    public static RuntimePermissionNative? getInstance() => Refused.Contains(NoInstance) ? null : new RuntimePermissionNative();

    /// <summary>Every permission name asked about, in order.</summary>
    public static List<string> Queries { get; } = new();

    public bool isPermissionGranted(string permissionName)
    {
        Queries.Add(permissionName);
        return !Refused.Contains(Short(permissionName));
    }

    public void openSettingDetail() => SettingDetailCalls++;

    public static void ResetRecord()
    {
        SettingDetailCalls = 0;
        Queries.Clear();
    }

    private static string Short(string name) => name.StartsWith("android.permission.", StringComparison.Ordinal) ? name["android.permission.".Length..] : name;

    private static HashSet<string> FromEnvironment() =>
        (Environment.GetEnvironmentVariable(RefusedVariable) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Short).ToHashSet(StringComparer.Ordinal);
}
