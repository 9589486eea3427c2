/*
 * Hands the component types of the flow's scenes and screens to a ComponentTypeRegistry supplied
 * by the caller, one generic call per type, and keeps no state of its own.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The components of the scene flow's scenes and screens: the movie, the one-modal scenes, lists, options.</summary>
internal static class FlowComponentTypes
{
    /// <summary>
    /// Everything goes into the caller's registry, so a type left out here is not registered by
    /// this method. Each type is a compile-time argument: renaming or removing a component class
    /// breaks the build here.
    /// </summary>
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<Engine.Audio.AudioSource>();
        r.Register<Engine.Video.VideoPlayer>();
        r.Register<OpeningMovieSceneController>();
        r.Register<PrologueModal>();
        r.Register<AreaListSceneController>();
        r.Register<AttractionFriendSelectSceneController>();
        r.Register<ChallengeSceneController>();
        r.Register<FriendListSceneController>();
        r.Register<GachaSceneController>();
        r.Register<WumoTalkListSceneController>();
        r.Register<ToyListSceneController>();
        r.Register<VekoRecycleScroll>();
        r.Register<ScrollVerticalVariable>();
        r.Register<Engine.Platform.RewardedVideoUtility>();
        r.Register<Veko.Service.MovieReward>();
        r.Register<OptionButton>();
        r.Register<OptionModal>();
        r.Register<CacheClearButton>();
        r.Register<CacheClearBeExecutedButton>();
        r.Register<PushNotificationButton>();
        r.Register<PushNotificationModal>();
    }
}
