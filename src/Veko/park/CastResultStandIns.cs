using Tellun;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the cast-result presentation's later parts, so the presentation runs end to end: the
/// appearance effects answer each Begin with its Finish at once (the tap screen as if tapped). Every call
/// is recorded in <see cref="Calls"/>.
/// </summary>
public static class CastResultStandIns
{
    public static readonly List<string> Calls = new();
    private static Subscriber? effects;

    public static void Install()
    {
        Calls.Clear();
        effects?.Unsubscribe();
        effects = new Subscriber();
        Answer("Main.Request.AppearAnimationCloseCoverBegin", "Main.Request.AppearAnimationCloseCoverFinish");
        Answer("Main.Request.AppearAnimationOpenCoverBegin", "Main.Request.AppearAnimationOpenCoverFinish");
        Answer("Main.Request.AppearAnimationGainExpBegin", "Main.Request.AppearAnimationGainExpFinish");
        effects.Subscribe<bool, long>("Main.Request.AppearAnimationFriendTapBegin", (_, friendId) =>
        {
            Calls.Add("Main.Request.AppearAnimationFriendTapBegin");
            Publisher.Publish("Main.Request.FriendTapScreenClose", friendId);
        });
        foreach (string topic in new[] { "Main.Request.AppearAnimationZoomToPosition", "Main.Request.AppearAnimationFriendRewardBegin", "Main.Request.AppearAnimationFriendTapDestroy" })
            effects.Subscribe(topic, () => Calls.Add(topic));
    }

    private static void Answer(string begin, string finish) =>
        effects!.Subscribe(begin, () =>
        {
            Calls.Add(begin);
            Publisher.Publish(finish);
        });
}
