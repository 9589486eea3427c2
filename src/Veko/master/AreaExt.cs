using System.Globalization;

namespace Master;

/// <summary>Operations on one area row.</summary>
public static class AreaExt
{
    public static bool IsPublished(this AreaEntity area) => Publication.FlagAndStart(area.publish, area.publish_start);

    /// <summary>"area_" and the id zero-padded to at least two digits.</summary>
    public static string GetAssetBundleName(this AreaEntity area) =>
        string.Format(CultureInfo.InvariantCulture, "area_{0:D2}", area.id);

    /// <summary>[bundle, asset] of the area's view picture.</summary>
    public static string[] GetViewAssetInfo(this AreaEntity area) =>
        ["common", string.Format(CultureInfo.InvariantCulture, "{0:D2}-view", area.id)];
}
