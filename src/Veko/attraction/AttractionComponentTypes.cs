/*
 * Registers the component classes that the attraction's scene and screen descriptions refer to, so
 * that a description can be turned into live components.
 */
using Engine.ScreenDescriptions;

namespace Veko.Attraction;

/// <summary>The attraction's components that its scene and screen descriptions may name.</summary>
public static class AttractionComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        // Stage, input controllers, score displays and modals are listed because descriptions name
        // them. Grid objects such as Ground, Coin and Walker are absent, since AttractionAssets
        // adds them in code from template data. A component newly named in a description needs an
        // entry here.
        r.Register<AttractionStage>(); r.Register<AttractionSceneController>(); r.Register<Player>(); r.Register<TileSpreader>();
        r.Register<Scorer>(); r.Register<GameTimer>(); r.Register<ComboGauge>(); r.Register<GameCamera>();
        r.Register<ButtonPlayerController>(); r.Register<KeyPlayerController>(); r.Register<FlickPlayerController>();
        r.Register<FlickPlayerController2>(); r.Register<RepeatableFlickPlayerController>(); r.Register<VPadPlayerController>();
        r.Register<FlickStartPoint>(); r.Register<MaterialSprite>();
        r.Register<Score>(); r.Register<GameTime>(); r.Register<PenaltyTime>(); r.Register<PauseController>(); r.Register<Effects>();
        r.Register<AttractionStartModal>(); r.Register<AttractionStartButton>(); r.Register<MovieAds>(); r.Register<RankingInfo>();
        r.Register<AttractionResultModal>();
        r.Register<AttractionFriendSelectModal>(); r.Register<AttractionFriendSelectInitializer>(); r.Register<AttractionFriendSelectTile>();
    }
}
