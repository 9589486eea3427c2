using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"toy-shortcut": the shortcut of the toy on the park's first rest, opened as the park's long press would.</summary>
public sealed class ToyShortcutShowcase : ToyShowcase
{
    public override string Name => "toy-shortcut";
    public override string Description => "the shortcut of a toy in the park, opened as a long press would";

    protected override IEnumerator WithToys(Behaviour runner)
    {
        RestartModals();
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.ToyShortcut, (object?)(7L * 100 + 1));
        yield return WaitOpened<ToyShortcutModal>(Modal.ToyShortcut);
        yield return new WaitRealSeconds(0.5f);
    }
}
