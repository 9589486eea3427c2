using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Opens the take-over input; a tap counts 2 s after the button appeared or after the last counted tap.</summary>
public sealed class TakeOverInputButton : OpenButtonBase
{
    public float baseTime;

    public override OpenType openType => OpenType.Overlap;
    public override string path => Modal.TakeOverInput;

    public override void ArmButton()
    {
        baseTime = Time.realtimeSinceStartup;
        GetComponent<Button>()?.onClick.AddListener(Tap);
    }

    public void Tap()
    {
        if (Time.realtimeSinceStartup - baseTime < 2f) return;
        baseTime = Time.realtimeSinceStartup;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, 3);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, data);
    }
}
