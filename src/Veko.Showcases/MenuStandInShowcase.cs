namespace Veko.Showcases;

/// <summary>"--menu-demo noon|night": a park stand-in that opens the menu with the server clock at noon or at night.</summary>
public abstract class MenuStandInShowcase(bool night) : Showcase
{
    public const string Option = "--menu-demo";

    public override string Command => $"{Option} {(night ? "night" : "noon")}";
    public override string Description => $"a park stand-in that opens the menu at {(night ? "night" : "noon")}";

    public override string? Install()
    {
        ShowcaseScenes.MenuDemoNight = night;
        ShowcaseScenes.Register();
        return ShowcaseScenes.MenuDemo;
    }
}
