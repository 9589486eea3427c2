namespace Veko.Showcases;

/// <summary>"--modal-demo": the message modal (Japanese text), opened through the modal service.</summary>
public sealed class ModalShowcase : Showcase
{
    public override string Command => "--modal-demo";
    public override string Description => "the message modal with Japanese text, opened through the modal service";

    public override string? Install()
    {
        ShowcaseScenes.Register();
        return ShowcaseScenes.ModalDemo;
    }
}
