/*
 * Runs the leave effect in a headless park and checks its timing against a frame-by-frame record.
 * A Watch component samples the cover and the balloons in LateUpdate while road.RunFor advances
 * the frames, and the assertions then read what it gathered. One test publishes FriendLeaveTopic
 * with live controllers, which brings the cover and the balloons; the other publishes
 * FriendLeaveMessageTopic with bare ids and looks only at the balloons. The park must be started
 * before a Watch is added, since the effect is looked up on the scene's Controller object.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Tellun;
using Veko.Main;

namespace Veko.Tests.Park;

/// <summary>Leaving friends removed behind the park's white-out, then named one balloon at a time.</summary>
public sealed class LeaveEffectTests
{
    private static LeaveFriendsEffectController Effect => GameObject.Find("Controller")!.GetComponent<LeaveFriendsEffectController>()!;

    private static FriendController Leaver(int friendId)
    {
        var friend = new GameObject("Leaving" + friendId).AddComponent<FriendController>();
        friend.friendId = friendId;
        // Its own leave time lies far ahead: only the notice sends it.
        friend.friendLeaveAt = DateTime.MaxValue;
        return friend;
    }

    /// <summary>Notes the cover's alpha and every balloon's text, start, closing and end, frame by frame.</summary>
    private sealed class Watch : Behaviour
    {
        public readonly List<(float Time, float Alpha)> cover = new();
        /// <summary>
        /// Keyed by the balloon object, which still serves as a key after it is destroyed. A
        /// Closing or End of -1 means that the moment has not been seen yet.
        /// </summary>
        public readonly Dictionary<GameObject, (string Text, float Start, float Closing, float End)> balloons = new();

        protected override void LateUpdate()
        {
            var effect = Effect;
            cover.Add((Time.time, effect.coverImage!.color.A));
            foreach (Transform child in effect.leaveMessageParent!.Children.ToList())
            {
                var balloon = child.gameObject;
                // The template is itself a child of the same parent, so it has to be left out, as
                // do balloons that are not active.
                if (balloon == effect.leaveMessageTemplate || !balloon.activeSelf) continue;
                // The first sight of a balloon fixes its text and start time. The tuple is a copy,
                // so it is written back to the dictionary below.
                var seen = balloons.TryGetValue(balloon, out var b) ? b : (child.Find("Balloon/Text")!.GetComponent<Text>()!.text ?? "", Time.time, -1f, -1f);
                // The first frame with animator state 1 counts as the start of closing; later
                // frames keep that time.
                if (seen.Item3 < 0 && balloon.GetComponent<Animator>()!.GetInteger("state") == 1) seen.Item3 = Time.time;
                balloons[balloon] = seen;
            }
            // A destroyed object tests as false, which is how an ended balloon is found among the
            // keys. The list is a copy, so entries can be written inside the loop.
            foreach (var gone in balloons.Keys.Where(g => !g).ToList())
                if (balloons[gone].End < 0) balloons[gone] = balloons[gone] with { End = Time.time };
        }
    }

    [Fact]
    public async Task Three_leavers_make_one_cover_run_and_balloons_five_seconds_apart_and_a_friend_without_a_row_goes_quietly()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        var watch = new GameObject("Watch").AddComponent<Watch>();
        // Id 999 is the friend without a row: it must vanish with the others, yet only three
        // balloon texts are expected for the four ids.
        int[] ids = [10001001, 999, 10001002, 10002001];
        var leavers = ids.Select(Leaver).ToList();
        // One of them was taken away before the cover came down.
        var gone = Leaver(10004001);

        foreach (var friend in leavers.Append(gone)) Publisher.Publish(MainSceneController.FriendLeaveTopic, friend);
        road.RunFor(0.1);
        Engine.Object.Destroy(gone.gameObject);
        // Time zero for the cover checks below. First throws if the cover has not begun to show
        // within the 0.1 s run so far.
        float start = watch.cover.First(c => c.Alpha > 0).Time;
        road.RunFor(2);

        // One run: up to full in 0.4 s, held, the friends gone at 1.2 s, down in 0.4 s after one frame.
        Assert.All(leavers, f => Assert.False(f));
        // Sorting must change nothing, so the alpha may stand still during the rise but may not
        // drop.
        var rising = watch.cover.Where(c => c.Time >= start && c.Time <= start + 0.4f + 0.05f).Select(c => c.Alpha).ToList();
        Assert.Equal(rising.Order(), rising);
        Assert.InRange(watch.cover.First(c => c.Alpha >= 1).Time - start, 0.35f, 0.45f);
        float falling = watch.cover.Last(c => c.Alpha >= 1).Time - start;
        Assert.InRange(falling, 1.15f, 1.3f);
        Assert.InRange(watch.cover.First(c => c.Time > start + 1 && c.Alpha <= 0).Time - start, falling + 0.35f, falling + 0.45f);
        // Exactly one step from clear to visible in the whole record: five notices in one frame
        // share one cover run.
        Assert.Single(watch.cover.Zip(watch.cover.Skip(1)), p => p.First.Alpha <= 0 && p.Second.Alpha > 0);
        Assert.False(Effect.isAnimating);

        // With 5 s between starts, the third balloon starts 10 s after the first, begins closing
        // at 15 s and is gone at about 17 s.
        road.RunFor(17);
        var balloons = watch.balloons.Values.OrderBy(b => b.Start).ToList();
        Assert.Equal(new[] { "レッサーパンダ", "ライオン", "カピバラ" }.Select(n => $"<color=#fc0>{n}</color> が、どこかへ行ったみたいです"), balloons.Select(b => b.Text));
        Assert.All(balloons.Zip(balloons.Skip(1)), p => Assert.InRange(p.Second.Start - p.First.Start, 4.95f, 5.05f));
        Assert.All(balloons, b => Assert.InRange(b.Closing - b.Start, 4.95f, 5.05f));
        Assert.All(balloons, b => Assert.InRange(b.End - b.Closing, 1.95f, 2.1f));
    }

    [Fact]
    public async Task The_balloons_wait_while_an_arrival_is_presented_and_go_on_with_the_time_that_was_left()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        var watch = new GameObject("Watch").AddComponent<Watch>();
        // Friends that left while the player was away.
        Publisher.Publish(MainSceneController.FriendLeaveMessageTopic, 10001001);
        Publisher.Publish(MainSceneController.FriendLeaveMessageTopic, 10001002);
        // The first balloon uses up 2 s of its 5 s turn before the presentation begins.
        road.RunFor(2);
        GameContext.tavomanCastResultProcessNow = true;
        try
        {
            road.RunFor(10);
            Assert.Single(watch.balloons);
            // 5 - 2 = 3 s are left, and ten more seconds under the flag have not reduced them.
            Assert.InRange(Effect.messageWaitTimer, 2.9f, 3.1f);
        }
        finally
        {
            // The flag is static, so it is reset even when an assertion fails; otherwise it would
            // stay set for later tests.
            GameContext.tavomanCastResultProcessNow = false;
        }
        float resumed = Time.time;
        road.RunFor(4);

        var starts = watch.balloons.Values.Select(b => b.Start).Order().ToList();
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[1] - resumed, 2.9f, 3.1f);
    }
}
