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
        Assert.All(drawn, c => Assert.InRange((int)c.Color.A, 1, 254));

        host.Advance(0.5);
        Assert.Equal(0, particles.particleCount);
        Assert.Equal(4, particles.emittedTotal);
        Assert.DoesNotContain(host.DrawList.Commands, c => c.Owner == "Sparkle");
    }
}
