/*
 * Registers the toolkit's showcase scenes and returns the gallery's name as the scene to start
 * with, adding no steps of its own.
 */
namespace Veko.Showcases;

/// <summary>"--widget-gallery": the UI toolkit's widget gallery.</summary>
public sealed class WidgetGalleryShowcase : Showcase
{
    public override string Command => "--widget-gallery";
    public override string Description => "the UI toolkit's widget gallery";

    public override string? Install()
    {
        ShowcaseScenes.Register();
        return ShowcaseScenes.WidgetGallery;
    }
}
