/*
 * Checks how an Animator moves through its states: by elapsed time, by a state's next, by a
 * parameter's transition, and not at all while disabled. Each test builds the same three states
 * with Make and lets time pass through a HeadlessHost. xUnit creates a new instance of the class
 * per test, so each test has its own host, which Dispose ends.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Animator Make()
    {
        var animator = new GameObject("Figure").AddComponent<Animator>();
        // Must stay the first state added, because a test expects the animator to begin in Idle
        // without a Play call.
        animator.states.Add(new AnimatorState { name = "Idle", length = 1f, loop = true });
        animator.states.Add(new AnimatorState { name = "Starting", length = 0.5f, next = "Idle" });
        animator.states.Add(new AnimatorState { name = "Tapped", length = 0.5f });
        animator.parameters.Add(new AnimatorParameter { name = "tapped", type = AnimatorParameterType.Int });
        animator.parameters.Add(new AnimatorParameter { name = "happy", type = AnimatorParameterType.Bool, defaultValue = 1 });
        animator.transitions.Add(new AnimatorTransition { from = "Idle", to = "Tapped", parameter = "tapped", value = 1 });
        return animator;
    }

    [Fact]
    public void A_state_runs_for_its_length_at_its_speed_and_a_single_pass_moves_on_to_the_next()
    {
        var animator = Make();
        animator.Play("Starting");
        var first = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(first.IsName("Starting"));
        host.Advance(0.25);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.4f, 0.6f);
        Assert.Equal(first.shortNameHash, animator.GetCurrentAnimatorStateInfo(0).shortNameHash);

        animator.speed = 2f;
        // At double speed 0.2 s counts as 0.4 s, which with the 0.25 s already run passes the 0.5
        // s length. At normal speed the state would stand at 0.45 s and still be Starting.
        host.Advance(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.NotEqual(first.shortNameHash, animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
    }

    [Fact]
    public void A_disabled_animator_holds_its_time_and_a_state_without_a_next_stays_past_its_end()
    {
        var animator = Make();
        animator.Play("Tapped");
        animator.enabled = false;
        host.Advance(1);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        animator.enabled = true;
        // Twice the length of Tapped, which neither loops nor names a next, so its normalized time
        // may pass 1.
        host.Advance(1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Tapped") && info.normalizedTime >= 1f);
    }

    [Fact]
    public void Parameters_keep_their_type_and_a_value_moves_the_state_through_its_transition()
    {
        var animator = Make();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));  // the first state by default
        Assert.True(animator.GetBool("happy"));
        Assert.True(animator.HasParameter("tapped", AnimatorParameterType.Int));
        Assert.False(animator.HasParameter("tapped", AnimatorParameterType.Bool));
        animator.SetBool("tapped", true);     // wrong type: ignored with a warning
        animator.SetInteger("spot9", 1);      // missing: ignored with a warning
        // The frame gives the Idle to Tapped transition its chance to fire; staying in Idle shows
        // that the rejected SetBool left the integer at 0.
        host.Step();
        Assert.Equal(0, animator.GetInteger("tapped"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetInteger("tapped", 1);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Tapped"));
    }
}
