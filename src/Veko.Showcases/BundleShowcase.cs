using System.Globalization;
using System.Numerics;
using AssetBundles.Manager;
using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>
/// On the stand-in start screen: sets up the bundle manager against the game server and shows a
/// few pictures loaded from its bundles, so the whole road (hash list, manifest, verified
/// download, cache, asset load) can be seen working.
/// </summary>
public sealed class BundleShowcase : Behaviour
{
    /// <summary>The game server's address; without one nothing is shown.</summary>
    public static Uri? Server { get; set; }

    /// <summary>The server's data version (the bundle folder).</summary>
    public static string DataVersion { get; set; } = "1";

    protected override void Start()
    {
        if (Server is not null) StartRoutine(ShowPictures());
    }

    private IEnumerator ShowPictures()
    {
        string domain = Server!.ToString();
        yield return AssetBundleManager.InitializeLoadedAssetBundle(domain, DataVersion);
        var manifest = AssetBundleManager.Initialize(domain, DataVersion);
        yield return manifest;
        if (manifest.IsError())
        {
            Console.WriteLine("[bundles] no manifest");
            yield break;
        }
        int shown = 0;
        foreach (var (bundle, asset, frame) in BundleShowcaseLayout.Pictures)
        {
            var load = AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(Texture));
            if (load is null) continue;
            yield return load;
            if (load.GetAsset<Texture>() is not { } texture) continue;
            var sprite = new GameObject(asset).AddComponent<SpriteRenderer>();
            sprite.texture = texture;
            sprite.size = new Vector2(frame.Width, frame.Height);
            sprite.transform.position = new Vector3(frame.X + frame.Width / 2 - Screen.width / 2f, Screen.height / 2f - (frame.Y + frame.Height / 2), 0);
            shown++;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[bundles] shown {0}", shown));
    }
}
