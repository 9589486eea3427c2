using Brennow.Service;
using Engine;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Sets the process-wide multi-touch switch; in the park it is off while a modal is open.</summary>
public sealed class ValidMultiTouch : Behaviour
{
    public bool isAllowMultiTouch = true;

    protected override void Awake()
    {
        Engine.Input.Input.multiTouchEnabled = isAllowMultiTouch;
        this.Subscribe<string>("Modal.Notice.Open", _ =>
        {
            if (SceneService.nowScene == nameof(Scene.Main)) Engine.Input.Input.multiTouchEnabled = false;
        });
        this.Subscribe("Modal.Notice.ClosedAll", () =>
        {
            if (SceneService.nowScene == nameof(Scene.Main)) Engine.Input.Input.multiTouchEnabled = true;
        });
    }
}
