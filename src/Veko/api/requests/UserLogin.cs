/*
 * Builds the login request from cached identity values and a description of the device.
 * `ToRequestData` writes the identity into the caller's dictionary, then `AddData4Analysis`
 * gathers the device values in a dictionary of its own and copies them across as text. Push tokens
 * come through the replaceable `PushToken` delegate, so its reader must be installed before a
 * login that should carry one.
 */
using System.Globalization;
using Brennow.Plugins;
using Brennow.Service.API;
using Engine.Platform;

namespace Veko.Service.API;

/// <summary>
/// POST "api/user_login": identity plus the device fields, every one sent as text. Hardware identifiers
/// stay empty on the desktop and <c>device_uid</c> is the installation's random id.
/// </summary>
public sealed class UserLogin : VekoAPIBase
{
    /// <summary>The push registration token; the push service installs its reader.</summary>
    public static Func<string?> PushToken = () => "";

    public override Method method => Method.POST;

    public override string endPoint => "api/user_login";

    public override string responseTopic => "Veko.API.Response.UserLogin";

    /// <summary>
    /// Fills and returns the caller's own dictionary, without calling the base conversion. Entries
    /// already there under the same keys are overwritten; other entries are kept.
    /// </summary>
    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        data["app_version"] = DataCache.AppVersion;
        data["playerid"] = DataCache.UserId;
        // A missing token is sent as empty text instead of null. The three identity values are set
        // directly and do not pass through the text conversion used for the device fields.
        data["token"] = DataCache.UserToken ?? "";
        AddData4Analysis(data);
        return data;
    }

    private static void AddData4Analysis(Dictionary<string, object?> data)
    {
        // Starts the identifier fields as empty text; `device_idfv` is not assigned again below,
        // so it keeps that value.
        var device = new Dictionary<string, object?>
        {
            ["device_uid"] = SystemInfo.DeviceUniqueId,
            ["device_mac_addr"] = "",
            ["device_imei_meid"] = "",
            ["device_iccid"] = "",
            ["device_imsi"] = "",
            ["device_serial"] = "",
            ["device_androidid"] = "",
            ["device_idfv"] = "",
            ["device_token"] = "",
            ["firebase_token"] = "",
        };
        var sim = AndroidSimInfo.GetSimInfo();
        device["device_mac_addr"] = sim[AndroidSimInfo.SimInfoKey.MacAddress];
        device["device_imei_meid"] = sim[AndroidSimInfo.SimInfoKey.IMEI];
        device["device_iccid"] = sim[AndroidSimInfo.SimInfoKey.ICCID];
        device["device_imsi"] = sim[AndroidSimInfo.SimInfoKey.IMSI];
        device["device_serial"] = sim[AndroidSimInfo.SimInfoKey.Serial];
        device["device_androidid"] = sim[AndroidSimInfo.SimInfoKey.AndroidId];
        // The delegate is invoked at each login and once per field, so both fields take whatever
        // the installed reader returns at that moment; null becomes empty text in the final loop.
        device["device_token"] = PushToken();
        device["firebase_token"] = PushToken();
        device["device_model"] = SystemInfo.DeviceModel;
        // The machine's name identifies its owner more than the device; it is not sent.
        device["device_name"] = null;
        device["device_os"] = "Android";
        device["device_os_version"] = SystemInfo.OperatingSystem;
        // Null marks a value that is not supplied. The key is still sent, with empty text, so the
        // set of field names stays the same.
        device["device_generation"] = null;
        device["device_system_memory"] = SystemInfo.SystemMemoryMb;
        device["device_graphics_memory"] = null;
        device["device_graphics_device_name"] = null;
        device["device_graphics_vendor"] = null;
        device["device_graphics_version"] = null;
        device["device_graphics_shader_level"] = null;
        device["device_processor_count"] = SystemInfo.ProcessorCount;
        device["device_processor_frequency"] = SystemInfo.ProcessorFrequencyMhz;
        device["device_processor_type"] = SystemInfo.ProcessorType;
        device["device_copy_texture_support"] = null;
        device["device_graphics_id"] = null;
        device["device_graphics_type"] = null;
        device["device_graphics_vendorid"] = null;
        device["device_graphics_multi_threaded"] = null;
        device["device_uv_starts_at_top"] = null;
        device["device_max_cubemap_size"] = null;
        device["device_max_texture_size"] = null;
        device["device_npot_support"] = null;
        device["device_os_family"] = SystemInfo.OperatingSystemFamily;
        device["device_supported_render_target_count"] = null;
        device["device_supports_3d_textures"] = null;
        device["device_supports_accelerometer"] = false;
        device["device_supports_audio"] = SystemInfo.SupportsAudio;
        device["device_supports_compute_shaders"] = null;
        device["device_supports_cubemap_array_textures"] = null;
        device["device_supports_gyroscope"] = false;
        device["device_supports_image_effects"] = null;
        device["device_supports_instancing"] = null;
        device["device_supports_location_service"] = false;
        device["device_supports_motion_vectors"] = null;
        device["device_supports_raw_shaddow_depth_sampling"] = null;
        device["device_supports_render_textures"] = null;
        device["device_supports_render_to_cubemap"] = null;
        device["device_supports_shadows"] = null;
        device["device_supports_sparse_texture"] = null;
        device["device_supports_vibration"] = false;
        // Converts and copies in one pass, replacing any caller entry with the same key. The
        // invariant culture keeps number text independent of the machine's locale: a processor
        // count of 8 becomes "8", false becomes "False" with a capital, and null becomes empty
        // text.
        foreach (var (key, value) in device)
            data[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }
}
