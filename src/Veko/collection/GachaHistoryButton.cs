using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Opens the pull history over the screen; one guard of a second is shared by every such button.</summary>
public sealed class GachaHistoryButton : OpenButtonBase
{
    private const int Sound = 3;

    public static float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.GachaHistory;

    protected override void Awake() => buttonTimer = 0;

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(OnHistoryClick);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnHistoryClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Sound);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, data);
    }
}
