namespace Veko.Showcases;

/// <summary>"--frame-demo": the background frame in front with a download under way.</summary>
public sealed class FrameShowcase : Showcase
{
    public override string Command => "--frame-demo";
    public override string Description => "the background frame in front with a download under way";

    public override string? Install()
    {
        ServiceDemos.Register();
        return ServiceDemoLayout.FrameScene;
    }
}
