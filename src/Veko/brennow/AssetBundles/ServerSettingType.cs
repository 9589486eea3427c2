/*
 * Decides how ServerSetting.ServerURL builds its base address; ServerSetting defaults to Remote.
 */
namespace AssetBundles.Manager;

public enum ServerSettingType
{
    Local = 0,
    Remote = 1,
    StreamingAssets = 2,
}
