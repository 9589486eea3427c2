using System.Collections;
using System.Globalization;
using AssetBundles.Manager;
using Brennow;
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.Main;

/// <summary>
/// Builds the park's area picture at scene start: the day or night background of the area's bundle
/// named "Area", its rest spots, the camera's limits and zoom range from the area's settings, the
/// layers' parallax and the drifting objects.
/// </summary>
public static class AreaBackgroundFactory
{
    public const string CameraKey = "Area Camera";
    public const string AreaObjectName = "Area";
    public const string MainLayerName = "Main";
    public const string FinishedTopic = "Main.Notice.AreaBackGroundDrawFinished";
    public const string AreaDay0Night1Key = "AreaDay0Night1";
    public const float kMaxOrthographicSizeCoefficient = 0.39f;
    public const float kMinOrthographicSizeCoefficient = 0.15f;

    public static IEnumerator Build()
    {
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        string bundle = AreaSettings.BundleName(areaId);

        int zone = GameDateTime.IsNightZone() ? 1 : 0;
        if (!GameContext.CheckTutorialIsEnd()) zone = 0;
        GameDateTime.habitoryNoonNight = zone;
        SettingsStore.SetInt(AreaDay0Night1Key, zone);
        SettingsStore.Save();

        GameObject? template = null;
        yield return Load(bundle, zone == 0 ? "day" : "night", typeof(GameObject), a => template = a as GameObject);
        if (template is null)
        {
            Missing(bundle, zone == 0 ? "day" : "night");
            yield break;
        }
        GameObject area = Engine.Object.Instantiate(template);
        area.name = AreaObjectName;
        area.transform.position = System.Numerics.Vector3.Zero;
        var scaler = area.AddComponent<AreaRestScaleController>();
        scaler.upperLimitScale = 0.78f;
        scaler.lowerLimitScale = 1.2f;

        ParkPhysics.Configure();
        if (area.transform.Find("Toys") is { } toys)
            for (int i = 0; i < toys.childCount; i++)
            {
                AddToyLocation(toys.GetChild(i), areaId);
                yield return AddDebugInfoSpot(toys.GetChild(i));
            }
        yield return null;

        if (area.transform.Find("Sparkles") is { } sparkles)
            for (int i = 0; i < sparkles.childCount; i++)
            {
                if (sparkles.GetChild(i).GetComponent<SpriteRenderer>() is { } marker) marker.enabled = false;
                yield return AddDebugInfoSpot(sparkles.GetChild(i));
            }

        TextAsset? settingsText = null;
        string settingsName = zone == 0 ? "Settings-day" : "Settings-night";
        yield return Load(bundle, settingsName, typeof(TextAsset), a => settingsText = a as TextAsset);
        AreaSettings? settings = settingsText is null ? null : AreaSettings.FromJson(settingsText.text);
        if (settings is null)
        {
            Missing(bundle, settingsName);
            yield break;
        }
        yield return null;

        float max = settings.viewHeight * kMaxOrthographicSizeCoefficient;
        float min = settings.viewHeight * kMinOrthographicSizeCoefficient;
        Publisher.Publish("Main.Request.OrthographicSize", min, max);

        if (ComponentCache.Contains(CameraKey))
        {
            var camera = ComponentCache.Get<Camera>(CameraKey);
            if (camera.GetComponent<AdjustCameraPosition>() is { } adjust)
                adjust.viewArea = new RectF(-settings.viewWidth * 0.5f, -settings.viewHeight * 0.5f, settings.viewWidth, settings.viewHeight);
            camera.orthographicSize = (min + max) * 0.5f;
        }

        Transform? view = area.transform.Find("View");
        foreach (var layer in settings.layers)
        {
            Transform? layerObj = view?.Find(layer.name);
            if (layerObj is null)
            {
                Log.Warning($"area {areaId}: no layer '{layer.name}' under View");
                yield return null;
                continue;
            }
            if (layer.name != MainLayerName) layerObj.gameObject.AddComponent<AreaLayerScrollX>().Initialize(layer.distance);
            foreach (var movable in layer.movables)
            {
                if (layerObj.Find(movable.name) is { } moving)
                    moving.gameObject.AddComponent<ObjectScrollX>().Initialize(movable.speed, movable.loopOffsetX, movable.loopAddX);
                else
                    Log.Warning($"area {areaId}: no object '{movable.name}' in layer '{layer.name}'");
                yield return null;
            }
            yield return null;
        }

        Publisher.Publish(ObjectScrollX.MoveTopic);
        Publisher.Publish(FinishedTopic);
    }

    /// <summary>
    /// Loads an asset of the bundle, showing the background frame's download bar while the bundle
    /// comes over the network; null when it cannot be had.
    /// </summary>
    public static IEnumerator Load(string bundle, string asset, Type type, Action<object?> done)
    {
        AssetBundleLoadAssetOperation? operation = AssetBundleManager.LoadAssetAsync(bundle, asset, type);
        if (operation is null)
        {
            done(null);
            yield break;
        }
        bool shown = false;
        while (!operation.IsDone())
        {
            if (AssetBundleManager.DownloadProgress(bundle) is { } progress)
            {
                shown = true;
                Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", progress);
            }
            yield return null;
        }
        if (shown) Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        done(operation.GetAsset<object>());
    }

    /// <summary>Debug builds: puts the spot label under a rest or sparkle spot.</summary>
    private static IEnumerator AddDebugInfoSpot(Transform spot)
    {
#if VEKO_DEBUG
        ResourceRequest load = Resources.LoadAsync<GameObject>(ToyLocation.DebugInfoSpotName);
        yield return load;
        if (load.asset is not GameObject template) yield break;
        GameObject info = Engine.Object.Instantiate(template, spot);
        info.name = ToyLocation.DebugInfoSpotName;
        info.transform.localPosition = System.Numerics.Vector3.Zero;
#else
        yield break;
#endif
    }

    // A rest without its master row keeps its location with no row: it takes no toy and answers no tap.
    private static void AddToyLocation(Transform rest, long areaId)
    {
        if (!int.TryParse(rest.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out int restNo))
        {
            Log.Warning($"area {areaId}: rest object '{rest.gameObject.name}' is not a number");
            return;
        }
        AreaRestEntity? row = AreaRest.GetByPK((int)areaId, restNo);
        if (row is null) Log.Warning($"area {areaId}: rest {restNo} has no master row");
        rest.gameObject.layer = ParkPhysics.Layer(ParkPhysics.ToyLocation);
        var press = rest.gameObject.AddComponent<Engine.Physics2D.CapsuleCollider2D>();
        press.offset = new System.Numerics.Vector2(0, 50);
        press.size = new System.Numerics.Vector2(250, 300);
        rest.gameObject.AddComponent<ToyLocation>().areaRestEntity = row;
    }

    // The start-up waits for the finish notice: without its asset the park goes on blank, and says so.
    private static void Missing(string bundle, string asset)
    {
        GameContext.SendClientReport(DataCache.User?.playerid ?? 0, "AreaBackgroundFactory", $"'{asset}' of '{bundle}' did not load");
        Publisher.Publish(FinishedTopic);
    }
}
