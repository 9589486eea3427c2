/*
 * Tests three components that animate over time: the camera that follows a target and shakes on a
 * penalty, the blinker that hides and shows a figure's sprites, and the scaler that pulses a
 * badge. Each test builds its objects in code on its own headless host and moves time on frame by
 * frame. Results are read from transforms and sprite colors after the steps, so the expected
 * numbers depend on how many frames have run.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class CameraTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The camera starts at depth -10 and
    /// the target at the origin.
    /// </summary>
    private static (HeadlessHost host, GameCamera camera, Transform target) Setup(float smoothness)
    {
        var host = new HeadlessHost();
        var target = new GameObject("Avatar").transform;
        var camera = new GameObject("Main Camera").AddComponent<GameCamera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.target = target;
        camera.smoothness = smoothness;
        return (host, camera, target);
    }

    [Theory]
    [InlineData(1.0, 1.0)]  // smoothness x frame time = 1: on the target
    [InlineData(3.0, 1.0)]  // above 1: limited to 1
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, 0.0)]
    public void The_camera_moves_toward_the_target_by_smoothness_times_frame_time(double smoothnessTimesFrame, double fraction)
    {
        var (host, camera, target) = Setup(0);
        using (host)
        {
            // Dividing by the frame time makes the product exactly the case's number whatever the
            // frame rate. With 0.5, one step takes the camera from 0 to 50 of 100 and to 30 of 60.
            camera.smoothness = (float)(smoothnessTimesFrame / host.FrameSeconds);
            target.position = new Vector3(100, 60, 5);
            host.Step();
            Vector3 p = camera.transform.position;
            Assert.Equal(100 * fraction, p.X, 3);
            Assert.Equal(60 * fraction, p.Y, 3);
            // The target stands at depth 5, yet the camera must keep its own depth.
            Assert.Equal(-10, p.Z);
        }
    }

    [Fact]
    public void A_penalty_shakes_the_camera_and_following_resumes_after_it()
    {
        // With smoothness this high the product is limited to 1, so the camera reaches the target
        // in a single step.
        var (host, camera, target) = Setup(1000);
        using (host)
        {
            target.position = new Vector3(10, 20, 0);
            host.Step();
            Tellun.Publisher.Publish(AttractionTopic.TimePenalty, 3f);
            Assert.False(camera.trace);
            target.position = new Vector3(50, 80, 0);
            float largest = 0;
            // The time limit ends the loop if following does not resume; the check after the loop
            // then fails instead of the test hanging.
            while (!camera.trace && host.Now < 2)
            {
                host.Step();
                if (camera.trace) break; // the shake ended this frame and following already resumed
                // The shake is measured from where the camera stood at the penalty, not from the
                // target's new place, which it must ignore until the shake ends.
                Vector3 offset = camera.transform.position - new Vector3(10, 20, -10);
                largest = MathF.Max(largest, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
                // The shake reaches at most 4 units on an axis; the extra 0.001 allows for float
                // rounding.
                Assert.True(MathF.Abs(offset.X) <= 4.001f && MathF.Abs(offset.Y) <= 4.001f && MathF.Abs(offset.Z) <= 4.001f);
            }
            Assert.True(camera.trace);
            Assert.InRange(host.Now, 0.6, 0.7);
            // Guards against a shake that stays within its limit merely because it hardly moves.
            Assert.True(largest > 0.5f);
            Assert.Equal(new Vector3(50, 80, -10), camera.transform.position);
        }
    }

    [Fact]
    public void The_blinker_hides_every_piece_it_found_and_leaves_later_ones()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Friend");
        var body = figure.AddComponent<SpriteRenderer>();
        var arm = new GameObject("Arm");
        arm.transform.SetParent(figure.transform, false);
        var armSprite = arm.AddComponent<SpriteRenderer>();
        var hand = new GameObject("Hand");
        hand.transform.SetParent(arm.transform, false);
        // The hand is inactive when the blinker is added, which shows that hidden pieces are
        // collected too.
        hand.SetActive(false);
        var handSprite = hand.AddComponent<SpriteRenderer>();
        var blinker = figure.AddComponent<FriendBlinker>();
        // Added after the blinker, so the hat is not among the pieces it found and must keep its
        // color.
        var hat = new GameObject("Hat");
        hat.transform.SetParent(figure.transform, false);
        var hatSprite = hat.AddComponent<SpriteRenderer>();

        blinker.SetVisible(false);
        Assert.All(new[] { body, armSprite, handSprite }, s => Assert.Equal(FriendBlinker.invisibleColor, s.color));
        Assert.Equal(Color32.White, hatSprite.color);
        blinker.SetVisible(true);
        Assert.Equal(FriendBlinker.visibleColor, body.color);
    }

    [Fact]
    public void Blinking_starts_hidden_toggles_each_interval_and_ends_shown()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Friend");
        var body = figure.AddComponent<SpriteRenderer>();
        var blinker = figure.AddComponent<FriendBlinker>();
        var seen = new List<bool>();
        var routine = blinker.StartRoutine(blinker.Blink(1.0f, 0.25f));
        while (routine.IsRunning && host.Now < 3)
        {
            bool visible = body.color.A > 0;
            // Records changes only, so the list holds the order of states and not the number of
            // frames spent in them.
            if (seen.Count == 0 || seen[^1] != visible) seen.Add(visible);
            host.Step();
        }
        // 1.0 s in intervals of 0.25 s gives four phases: hidden, shown, hidden, shown.
        Assert.Equal([false, true, false, true], seen);
        Assert.Equal(FriendBlinker.visibleColor, body.color);
    }

    [Fact]
    public void The_scale_pulse_repeats_while_enabled_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        var badge = new GameObject("Badge").AddComponent<IntervalScaler>();
        // Switched off while the values are set, so that the pulse starts with them when it is
        // enabled again.
        badge.enabled = false;
        (badge.scaleRate, badge.duration, badge.interval) = (1.5f, 0.2f, 0.5f);
        badge.enabled = true;
        int pulses = 0;
        float last = 1;
        for (int i = 0; i < (int)(1.2 / host.FrameSeconds); i++)
        {
            float s = badge.transform.localScale.X;
            // Counts upward crossings of 1.4, just under the peak of 1.5, so one pulse spanning
            // several frames counts once.
            if (s > 1.4f && last <= 1.4f) pulses++;
            last = s;
            host.Step();
        }
        Assert.Equal(3, pulses); // at 0, 0.5 and 1.0 s
        badge.enabled = false;
        host.Step(40);
        Assert.Equal(Vector3.One, badge.transform.localScale);
    }
}
