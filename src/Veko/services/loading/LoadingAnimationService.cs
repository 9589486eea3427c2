using Brennow.Service;

namespace Veko.Service;

/// <summary>
/// A full-screen loading overlay shown and taken down over the bus ("LoadingAnimation.Request.Start"
/// with the overlay's resource path, "LoadingAnimation.Request.End"); see <see cref="LoadingAnimationServiceInstance"/>.
/// </summary>
public static class LoadingAnimationService
{
    public static LoadingAnimationServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    public static bool isPlayingLoopAnimation => isAlive && instance!.isPlayingLoopAnimation;

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<LoadingAnimationServiceInstance>(LoadingAnimationServiceInstance.ObjectName);
    }

    public static void ShutDown()
    {
        if (instance is null) return;
        var current = instance;
        instance = null;
        if (current) Engine.Object.Destroy(current.gameObject);
    }
}
