using Engine;

namespace Veko.UI;

/// <summary>
/// The take-over password the API test screen sends: from the environment variable, else from the
/// local setting. Neither is committed anywhere and there is no default; the value is never logged.
/// </summary>
public static class ApiTestTakeOverPassword
{
    public const string EnvironmentVariable = "VEKO_API_TEST_TAKEOVER_PASSWORD";
    public const string SettingKey = "ApiTestTakeOverPassword";

    /// <summary>The password when one is configured and is eight decimal digits, else null.</summary>
    public static string? Get()
    {
        string? value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value)) value = SettingsStore.GetString(SettingKey, "");
        return IsWellFormed(value) ? value : null;
    }

    public static bool IsWellFormed(string? value) => value is { Length: 8 } && value.All(char.IsAsciiDigit);
}
