using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "area-list": the player logs in, the in-process server gives them the lake area beside the forest and
/// coins for another unlock and the first generation lock, and the park shows its area button, which
/// opens the area list.
/// </summary>
public sealed class AreaShowcase : FlowShowcase
{
    public const long LakeArea = 2;
    public const long Coins = 6789;

    public override string Name => "area-list";
    public override string Description => "the park with its area button, the player given a second area";

    public override IEnumerator Run(Behaviour runner)
    {
        bool initialized = false;
        runner.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => initialized = true);
        TapTitle();
        while (!initialized) yield return null;
        Seed(new PlayerSeed().Area(LakeArea).CoinsAtLeast(Coins));
        bool refreshed = false;
        ApiUtil.Request<Area>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid, ["area_id"] = DataCache.User.last_accessed_area_id }, _ => refreshed = true);
        while (!refreshed) yield return null;
        yield return new WaitRealSeconds(0.5f);
        Shown("area-list park shown");
    }
}
