using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// A debug tool's entry that opens its modal over the screen, one tap a second; it removes itself
/// in builds that are not debug builds.
/// </summary>
public abstract class DebugModalButton : OpenButtonBase
{
    private const float GuardSeconds = 1f;

    /// <summary>Seconds before a tap counts.</summary>
    public float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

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
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE11);
        this.Publish(Topics.Request.OpenToOverlap, path, data);
    }
}
