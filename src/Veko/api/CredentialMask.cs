using System.Text.RegularExpressions;

namespace Veko.Service.API;

/// <summary>Hides credential and hardware-identifier values in JSON text before it is logged.</summary>
internal static partial class CredentialMask
{
    public const string Mask = "\"****\"";

    public static string Apply(string json) => MemberValue().Replace(json, m => m.Groups["head"].Value + Mask);

    // A masked member name, then its value: a string with escapes, or a bare token (number, literal).
    [GeneratedRegex("""(?<head>"(?:token|session_token|device_token|firebase_token|device_change_pw|device_uid|device_mac_addr|device_imei_meid|device_iccid|device_imsi|device_serial|device_androidid|device_idfv)"\s*:\s*)(?:"(?:[^"\\]|\\.)*"|[^,}\]\s]+)""")]
    private static partial Regex MemberValue();
}
