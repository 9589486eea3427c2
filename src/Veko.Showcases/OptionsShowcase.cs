/*
 * Shows the options modal over a small scene of its own instead of the title. Install registers
 * that scene before the base class creates the runner; Run later loads it, restarts the modal
 * service and requests the modal. The runner outlives the scene change because FlowShowcase marks
 * its object DontDestroyOnLoad.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;

namespace Veko.Showcases;

/// <summary>"options": the options modal, opened over a plain backdrop.</summary>
public sealed class OptionsShowcase : FlowShowcase
{
    public const string BackdropScene = "ShowcaseBackdrop";

    public override string Name => "options";
    public override string Description => "the options modal";

    public override string? Install()
    {
        SceneManager.Register(BackdropScene, _ => BuildBackdrop());
        return base.Install();
    }

    public override IEnumerator Run(Behaviour runner)
    {
        // Modals draw through the camera, under overlay canvases such as the title's: open it over a plain backdrop.
        yield return SceneManager.LoadSceneAsync(BackdropScene);
        // Restarted after the load, so the modal opens with the backdrop already in place.
        RestartModals();
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Option, (object?)null);
        while (GameContext.modalStack is not { Count: > 0 } || ModalService.instance!.triggered) yield return null;
        Shown("options shown");
    }

    private static void BuildBackdrop()
    {
        // Tagged so that a lookup of the main camera finds it in this scene.
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = new Color32(222, 238, 214, 255);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("UI", typeof(RectTransform));
        var c = canvas.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        // A ScreenSpaceCamera canvas is drawn by its camera, so the backdrop does not cover modals
        // as an overlay canvas would.
        c.worldCamera = camera;
        var label = ShowcaseCanvas.Node(canvas.transform, "Park", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(0, 90));
        ShowcaseCanvas.Label(label, "パーク", 56, new ColorF(0.19f, 0.31f, 0.19f, 1));
    }
}
