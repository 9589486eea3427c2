/*
 * Runs a particle emitter in a headless host and checks it through the host's draw list. A test
 * sets up a camera and an emitter, emits, steps the host so that a frame is drawn, then picks the
 * draw commands by the name of the owning object.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void Emitted_particles_are_drawn_with_the_camera_fade_and_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var particles = new GameObject("Sparkle").AddComponent<ParticleSystem>();
        particles.lifetime = 0.5f;
        particles.Emit(4);
        host.Step();
        var drawn = host.DrawList.Commands.Where(c => c.Owner == "Sparkle").ToList();
        Assert.Equal(4, drawn.Count);
        // The range leaves out 0 and 255, so an opaque or an invisible particle fails.
        Assert.All(drawn, c => Assert.InRange((int)c.Color.A, 1, 254));

        // With the earlier step this takes the particles past their 0.5 s lifetime; the live count
        // drops to 0 while the emitted total stays 4.
        host.Advance(0.5);
        Assert.Equal(0, particles.particleCount);
        Assert.Equal(4, particles.emittedTotal);
        Assert.DoesNotContain(host.DrawList.Commands, c => c.Owner == "Sparkle");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 0.75f)] // past the last frame, the last one
    public void A_textured_emitter_draws_the_frame_of_its_sheet_that_frame_over_time_picks(float frame, float sourceX)
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var particles = new GameObject("Sheet").AddComponent<ParticleSystem>();
        particles.texture = new Texture("sheet", 8, 2, new byte[8 * 2 * 4]);
        // Four tiles make a frame 0.25 of the width: 0.75 * 4 picks frame 3 at x 0.75, while 1 * 4
        // gives 4 and is held at 3.
        particles.textureSheetAnimation.numTilesX = 4;
        particles.textureSheetAnimation.frameOverTime = frame;
        particles.Emit(1);
        host.Step();
        var drawn = Assert.Single(host.DrawList.Commands, c => c.Owner == "Sheet");
        Assert.Equal((DrawKind.Sprite, sourceX, 0.25f), (drawn.Kind, drawn.Source.X, drawn.Source.Width));
    }
}
