/*
 * Checks how tweens driven by a TweenManager end, wait, loop, fail and get killed. The tests add
 * tweens through Value, or straight to the manager where a target or getter is needed, then move
 * time on by hand with Run or Update, so nothing depends on a real clock. Each tween writes
 * through its setter, mostly into a local variable that the asserts read between stretches of
 * time.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween is left over from
    /// another one.
    /// </summary>
    private readonly TweenManager manager = new();

    private ValueTweener<float> Value(float from, float to, float duration, Action<float> set) =>
        manager.Add(new ValueTweener<float>(from, to, duration, set, Tween.LerpFloat));

    private void Run(float seconds, float step = 1 / 30f, float timeScale = 1f)
    {
        // The scaled step goes first and the real step second, so a timeScale of 0 stops only the
        // first. The 1e-6 keeps rounding in t from adding a step: 0.4 s at 1/30 gives 12.
        for (float t = 0; t < seconds - 1e-6f; t += step) manager.Update(step * timeScale, step);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutQuad)]
    public void A_tween_ends_exactly_on_its_target_and_calls_back_once(Ease ease)
    {
        float value = 0; int completed = 0, updates = 0;
        var t = Value(0.1f, 0.3f, 0.5f, v => value = v).SetEase(ease).OnUpdate(() => updates++).OnComplete(() => completed++);
        Run(0.4f);
        Assert.NotEqual(0.3f, value);
        Run(1f);
        Assert.Equal(0.3f, value);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // 0.5 s at 30 steps a second is 15 updates, give or take one for rounding. The steps after
        // the end must add none.
        Assert.InRange(updates, 14, 16);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Killing_by_id_stops_only_that_tween()
    {
        float a = 0, b = 0, c = 0; bool aCompleted = false;
        Value(0, 1, 1, v => a = v).SetId("fade").OnComplete(() => aCompleted = true);
        Value(0, 1, 1, v => b = v).SetId("move");
        Value(0, 1, 1, v => c = v);
        Run(0.5f);
        float frozen = a;
        Assert.Equal(1, manager.Kill("fade"));
        Run(1f);
        Assert.Equal(frozen, a);
        Assert.False(aCompleted);
        Assert.Equal(1f, b);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void Killing_by_target_and_completing_on_kill()
    {
        var target = new object();
        float a = 0, b = 0;
        manager.Add(new ValueTweener<float>(0, 5, 1, v => a = v, Tween.LerpFloat, target: target));
        Value(0, 5, 1, v => b = v).SetId(target);
        Run(0.1f);
        Assert.Equal(1, manager.KillTarget(target, complete: true));
        Assert.Equal(5f, a);
        Assert.True(manager.IsTweening(target)); // the second one has the object as its id only
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        float scaled = 0, unscaled = 0;
        Value(0, 1, 0.5f, v => scaled = v).SetEase(Ease.Linear);
        Value(0, 1, 0.5f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(true);
        Run(1f, timeScale: 0f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Delay_then_ping_pong_loops_end_back_at_the_start()
    {
        float value = -1;
        Value(0, 10, 1, v => value = v).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo);
        Run(0.35f, 0.1f);
        // Four steps make 0.4 s, still inside the delay, so the setter has not run and the -1
        // stands.
        Assert.Equal(-1f, value);
        Run(1.0f, 0.1f);
        // 1.4 s in all less the 0.5 delay is 0.9 of the way up, about 9.
        Assert.InRange(value, 8.5f, 9.5f);
        Run(0.5f, 0.1f);
        Assert.InRange(value, 5.5f, 6.5f); // on its way back
        Run(1f, 0.1f);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Restart_loops_count_and_an_endless_loop_runs_until_killed()
    {
        float value = 0; int completes = 0;
        var t = Value(0, 1, 0.2f, v => value = v).SetLoops(-1).OnComplete(() => completes++);
        Assert.Equal(-1, t.Loops);
        Run(3f, 0.05f);
        Assert.True(t.IsActive);
        // 3 s over 0.2 s is 15 rounds; 14 leaves room for rounding.
        Assert.True(t.CompletedLoops >= 14);
        t.Kill();
        Assert.Equal(0, completes);
    }

    [Fact]
    public void From_jumps_to_the_start_at_once_and_a_zero_duration_finishes_on_the_first_step()
    {
        float value = 1f;
        manager.Add(new ValueTweener<float>(1f, 0.96f, 0.3f, v => value = v, Tween.LerpFloat, getter: () => value)).From();
        // No Update has run yet, so From itself must have written the start value.
        Assert.Equal(0.96f, value);

        float z = 0;
        Value(0, 7, 0, v => z = v);
        manager.Update(0, 0);
        Assert.Equal(7f, z);
        Assert.Throws<ArgumentOutOfRangeException>(() => Value(0, 1, -1, _ => { }));
    }

    [Fact]
    public void A_throwing_callback_kills_only_its_tween()
    {
        var errors = new List<Exception>();
        manager.ExceptionHandler = errors.Add;
        float ok = 0;
        Value(0, 1, 0.1f, _ => throw new InvalidOperationException("boom"));
        Value(0, 1, 0.1f, v => ok = v);
        Run(0.5f);
        // Run makes 15 steps, so a single error shows that the tween was dropped after its first
        // throw.
        Assert.Single(errors);
        Assert.Equal(1f, ok);
    }
}
