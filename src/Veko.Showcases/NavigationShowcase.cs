namespace Veko.Showcases;

/// <summary>"--nav-demo": a friend's talk in the guide's speech box with its record panel.</summary>
public sealed class NavigationShowcase : Showcase
{
    public override string Command => "--nav-demo";
    public override string Description => "a friend's talk in the guide's speech box with the friend's record panel";

    public override string? Install()
    {
        ServiceDemos.Register();
        return ServiceDemoLayout.NavigationScene;
    }
}
