using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Veko.Main;

namespace Veko.Tests.Park;

/// <summary>
/// The park's "UI Canvas" with the arrival effects under it, as the park scene holds them, on a headless
/// host without a server; <see cref="RunTapping"/> plays the player who taps each arriving friend.
/// </summary>
internal sealed class AppearEffectWorld : IDisposable
{
    private readonly OverlayTapper tapper;

    public AppearEffectWorld(Action<JsonObject>? config = null)
    {
        Unit = new ParkUnitWorld(config: config);
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        Engine.Object.DontDestroyOnLoad(events);
        Canvas = new GameObject(AppearFriendsEffectController.UICanvasName, typeof(RectTransform));
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<GraphicRaycaster>();
        Engine.Object.DontDestroyOnLoad(Canvas);
        var node = new GameObject("AppearFriendsEffect", typeof(RectTransform));
        var rect = (RectTransform)node.transform;
        rect.SetParent(Canvas.transform, false);
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        Effects = node.AddComponent<AppearFriendsEffectController>();
        tapper = new OverlayTapper(Host);
        Host.Step();
    }

    public ParkUnitWorld Unit { get; }
    public Engine.Hosting.HeadlessHost Host => Unit.Host;
    public TopicLog Log => Unit.Log;
    public GameObject Canvas { get; }
    public AppearFriendsEffectController Effects { get; }

    public FriendTapScreen? Overlay => Effects.friendTapScreen ? Effects.friendTapScreen!.GetComponent<FriendTapScreen>() : null;

    public ExpBar? Bar => Effects.transform.Find(AppearFriendsEffectController.LevelUpPath)?.GetComponent<ExpBar>();

    /// <summary>Presses the screen's centre in one frame and releases it in the next.</summary>
    public void Tap() => Host.Click(OverlayTapper.CentreX, OverlayTapper.CentreY);

    /// <summary>Runs until <paramref name="condition"/>, tapping each arrival's overlay as it comes.</summary>
    public void RunTapping(Func<bool> condition, double limitSeconds, string what) =>
        Host.RunUntil(() =>
        {
            tapper.Check();
            return condition();
        }, limitSeconds, what);

    public int RewardIcons() => Canvas.GetComponentsInChildren<FriendsRewardView>(true).Length;

    public void Dispose()
    {
        Engine.Object.Destroy(Canvas);
        GameContext.friendAppearHideBackgroundImmediately = 0;
        GameContext.safeAreaExists = false;
        Unit.Dispose();
    }
}
