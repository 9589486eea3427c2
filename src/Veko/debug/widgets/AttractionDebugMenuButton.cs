using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Attraction;

/// <summary>Opens the mini-game's debug menu over the run; it removes itself in builds that are not debug builds.</summary>
public sealed class AttractionDebugMenuButton : OpenButtonBase
{
    private const float GuardSeconds = 1f;
    private const int TapSound = 10;

    public float buttonTimer;

    public override OpenType openType => OpenType.Overlap;
    public override string path => Modal.AttractionDebugMenu;

    protected override void Awake()
    {
#if !VEKO_DEBUG
        Destroy(gameObject);
#endif
    }

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(Tap);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Tap()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, TapSound);
        this.Publish(Topics.Request.OpenToOverlap, path, data);
    }
}
