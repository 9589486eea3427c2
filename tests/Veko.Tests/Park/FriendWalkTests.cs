/*
 * Checks which figures wander, and follows one walk from the first pause to its end. Figure builds
 * a friend 60 units left of its centre point with a chosen set of animator parameters, and the
 * theory steps a headless host until the walk starts or the wait runs out. The controller draws
 * from a static random source, so the test seeds it before building the figure and puts the shared
 * one back in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Veko.Main;

namespace Veko.Tests.Park;

public sealed class FriendWalkTests
{
    /// <summary>
    /// The animator parameters are added before the controller is attached, and centerPoint is set
    /// before the first host step.
    /// </summary>
    private static (FriendWalkController walk, Animator anim, Transform centre) Figure(HeadlessHost host, bool pose, int poseValue, bool walk)
    {
        var centre = new GameObject("rest").transform;
        centre.position = new Vector3(100, -300, 0);
        var go = new GameObject("friend");
        go.transform.position = new Vector3(40, -280, 0);
        go.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        var anim = go.AddComponent<Animator>();
        if (pose) anim.parameters.Add(new AnimatorParameter { name = "pose", type = AnimatorParameterType.Int, defaultValue = poseValue });
        if (walk) anim.parameters.Add(new AnimatorParameter { name = "walk", type = AnimatorParameterType.Int });
        anim.parameters.Add(new AnimatorParameter { name = "isleft", type = AnimatorParameterType.Bool, defaultValue = 1 });
        var controller = go.AddComponent<FriendWalkController>();
        controller.centerPoint = centre;
        return (controller, anim, centre);
    }

    [Theory]
    [InlineData(true, 0, true, true)]
    [InlineData(false, 0, true, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 0, false, false)]
    public void Only_a_figure_with_pose_0_and_a_walk_parameter_walks(bool pose, int poseValue, bool walk, bool walks)
    {
        using var host = new HeadlessHost();
        FriendWalkController.random = new Random(3);
        try
        {
            var (controller, anim, _) = Figure(host, pose, poseValue, walk);
            host.Step();
            Assert.Equal(walks, controller.isWorking);
            // Fourteen seconds outlasts the longest pause, so a figure still standing by then
            // counts as one that does not walk.
            float start = Time.time;
            while (!controller.isWalking && Time.time - start < 14) host.Step();
            Assert.Equal(walks, controller.isWalking);
            if (!walks)
            {
                Assert.Equal(40, controller.transform.position.X);
                return;
            }
            // The first pause is 5 to 13 s.
            Assert.InRange(Time.time - start, 5, 13.05f);
            Assert.Equal(1, anim.GetInteger("walk"));
            // The centre lies to the right: the walk ends 30 to 100 beyond it, facing right.
            Assert.InRange(controller.nextPosition.X, 130, 200);
            // Facing right is a mirrored X scale: the 0.6 from Figure keeps its size and changes
            // only its sign.
            Assert.Equal(-0.6f, controller.transform.localScale.X, 4);
            Assert.False(anim.GetBool("isleft"));
            int frames = 0;
            // The cap of 200 frames makes a walk that never ends fail the range check below
            // instead of hanging the test.
            while (controller.isWalking && frames < 200)
            {
                host.Step();
                frames++;
            }
            Assert.InRange(frames, 1, 100);
            Assert.Equal(controller.nextPosition.X, controller.transform.position.X, 3);
            Assert.Equal(0, anim.GetInteger("walk"));
            Assert.InRange(controller.nextDuration, -2, 6);
        }
        finally
        {
            FriendWalkController.random = Random.Shared;
        }
    }
}
