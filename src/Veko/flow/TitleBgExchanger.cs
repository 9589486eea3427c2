using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>
/// The title's background: the title picture of a randomly chosen published area (the list stored
/// at the last login), or the default picture, one chance in n + 1.
/// </summary>
public sealed class TitleBgExchanger : Behaviour
{
    public const string TitleBgAssetBundleName = "titlebg";
    public const string AreaIdsKey = "AreaIds";

    public Image? bg;

    /// <summary>Draws k from 0 to n inclusive for n stored areas (tests fix it).</summary>
    public static Func<int, int> Draw { get; set; } = n => Random.Shared.Next(n + 1);

    protected override void Start()
    {
        if (bg) bg!.color = bg!.color with { A = 0f };
    }

    private ColorF defaultColor = new(1, 1, 1, 1);

    /// <summary>The default background, for a picked picture the bundles do not hold.</summary>
    public void ShowDefault()
    {
        if (bg) bg!.color = defaultColor;
    }

    /// <summary>Whether the picture's load is still under way (false once shown, or once it found no picture).</summary>
    public bool IsLoading => bg && bg!.gameObject.GetComponent<ImageAsync>() is { isLoading: true };

    /// <summary>Starts the background load; true when a picture is loading (its finish notice follows).</summary>
    public bool Init()
    {
        string? asset = PickAsset();
        if (asset is null)
        {
            if (bg) bg!.color = bg!.color with { A = 1f };
            return false;
        }
        defaultColor = bg!.color with { A = 1f };
        var loader = bg!.gameObject.GetComponent<ImageAsync>() ?? bg.gameObject.AddComponent<ImageAsync>();
        loader.LoadAsync(TitleBgAssetBundleName, asset, new ColorF(0, 0, 0, 1), new ColorF(1, 1, 1, 1));
        return true;
    }

    private string? PickAsset()
    {
        if (!bg) return null;
        string stored = SettingsStore.GetString(AreaIdsKey, "");
        if (stored.Length == 0) return null;
        string[] ids = stored.Split(',');
        int k = Draw(ids.Length);
        if (k < 0 || k >= ids.Length) return null;
        // A stored id that is not a number is treated like the default pick.
        if (!long.TryParse(ids[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) return null;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}-titlebg", id);
    }

    /// <summary>Stores the published areas for the next start's pick.</summary>
    public void UpdateInfo()
    {
        var ids = Area.PublishedListAllGenerations.Select(a => a.id.ToString(CultureInfo.InvariantCulture));
        SettingsStore.SetString(AreaIdsKey, string.Join(",", ids));
        SettingsStore.Save();
    }
}
