/*
 * Adds the park's component classes to the ComponentTypeRegistry it is given, one generic Register
 * call per class, with the class itself as the sole input. It keeps no state and builds no
 * component. A class that descriptions should be able to name needs its own call here.
 * RoController is on the list although RoManager also attaches it in code with AddComponent;
 * RoManager is not, because it comes to life through ServiceObject.
 */
using Engine.ScreenDescriptions;

namespace Veko.Main;

/// <summary>The park's components that scene and bundle descriptions may name.</summary>
public static class ParkComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<MainSceneController>();
        r.Register<LeaveFriendsEffectController>();
        r.Register<FriendsRadarController>();
        r.Register<FriendsRadar>();
        r.Register<FriendsRadarCircle>();
        r.Register<AnimatorBlink>();
        r.Register<RestSelectBackButton>();
        r.Register<RoController>();
        r.Register<AdjustCameraPosition>();
        r.Register<AreaCameraHandler>();
        r.Register<AreaLayerScrollX>();
        r.Register<ObjectScrollX>();
        r.Register<ObjectPowerSaver>();
        r.Register<ToyLocation>();
        // Written with its namespace because there is no using directive for Brennow here; the two
        // Veko.UI classes at the end are qualified too.
        r.Register<Brennow.AutoCacheTheCamera>();
        r.Register<FlyingBlock>();
        r.Register<TavomanCastResultProcessor>();
        r.Register<CurrentStatusArea>();
        r.Register<HabitoryLevelCounter>();
        r.Register<ItemCounter>();
        r.Register<VekoItemCounter>();
        r.Register<GainRewardAnimation>();
        r.Register<AreaTapHandler>();
        r.Register<AreaRestScaleController>();
        r.Register<ToyController>();
        r.Register<FriendController>();
        r.Register<FriendWalkController>();
        r.Register<AppearFriendsEffectController>();
        r.Register<FriendAppearAnimation>();
        r.Register<FriendTapScreen>();
        r.Register<ExpBar>();
        r.Register<TapEffect>();
        r.Register<SparkleTextureChanger>();
        r.Register<FriendsRewardView>();
        r.Register<TavomanSelectButton>();
        r.Register<TavomanSelectButtonGauge>();
        r.Register<Veko.UI.TavomanSelectModal>();
        r.Register<Veko.UI.TavomanMovieGet>();
    }
}
