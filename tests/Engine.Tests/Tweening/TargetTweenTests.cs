/*
 * Runs tweens on live objects through the headless frame loop. Tweens start when created and
 * advance as the host steps, so the tests create them, move time forward and then read the target.
 * They cover stopped game time, exact end values and a target destroyed midway.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TargetTweenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Frame_loop_drives_tweens_and_unscaled_ones_run_while_time_is_stopped()
    {
        var go = new GameObject("Mover");
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        bool done = false;
        Tween.LocalMove(go.transform, new Vector3(0.3f, 0.7f, 0), 0.5f).SetEase(Ease.OutBack).OnComplete(() => done = true);
        // SetUpdate(true) makes this tween follow unscaled time, so it finishes while timeScale is
        // 0 and the move stays at its start.
        Tween.Fade(group, 0f, 0.5f).SetUpdate(true);
        Time.timeScale = 0;
        host.Advance(1);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(0f, group.alpha);
        Time.timeScale = 1;
        host.Advance(1);
        Assert.True(done);
        // OutBack overshoots on its way, yet the position must land exactly on the target, without
        // rounding error.
        Assert.Equal(new Vector3(0.3f, 0.7f, 0), go.transform.localPosition);
    }

    [Fact]
    public void Scale_colour_and_shake_end_on_their_values_and_a_destroyed_target_ends_its_tween()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var img = go.AddComponent<Image>();
        go.transform.localPosition = new Vector3(5, 5, 0);
        Tween.Scale(go.transform, new Vector3(0.7f, 0.7f, 1), 0.3f).SetEase(Ease.InQuad);
        Tween.Color(img, new Engine.Rendering.ColorF(1, 0, 0, 0.5f), 0.3f);
        // The shake moves the object around its starting position and must put it back there; the
        // fixed seed makes the run repeatable.
        var shake = Tween.Shake(go.transform, 0.4f, new Vector3(10, 10, 0), seed: 3);
        host.Step(3);
        // Checked midway, since the final position alone would also match a shake that did
        // nothing.
        Assert.NotEqual(new Vector3(5, 5, 0), go.transform.localPosition);
        host.Advance(1);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), go.transform.localScale);
        Assert.Equal(new Engine.Rendering.ColorF(1, 0, 0, 0.5f), img.color);
        Assert.Equal(new Vector3(5, 5, 0), go.transform.localPosition);
        Assert.True(shake.IsComplete);

        var other = new GameObject("Gone");
        var t = Tween.LocalMove(other.transform, Vector3.One, 1f).SetId("gone");
        // One frame lets the tween get under way before its target disappears.
        host.Step();
        Object.Destroy(other);
        host.Step(2);
        Assert.False(t.IsActive);
        // Ending through destruction is not completion: the tween is inactive, not complete, and
        // its id is no longer found.
        Assert.False(t.IsComplete);
        Assert.False(Tween.IsTweening("gone"));
    }
}
