using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"menu": the park menu, opened once the player has logged in and entered the park.</summary>
public sealed class ParkMenuShowcase : FlowShowcase
{
    public override string Name => "menu";
    public override string Description => "the park menu, once the player has entered the park";

    public override IEnumerator Run(Behaviour runner)
    {
        // Opened as the park's menu button would, once the player is in the park.
        while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
        yield return null;
        RestartModals();
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Menu, (object?)null);
        Shown("menu shown");
    }
}
