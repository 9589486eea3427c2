using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Button;

namespace Veko.UI;

/// <summary>
/// A short tap block shared by every such button of the scene: a tap on one makes all of them
/// ignore taps for <see cref="invalidInterval"/> seconds of scaled time.
/// </summary>
public sealed class ButtonClickMomentaryInvalid : Behaviour
{
    private const string BlockRoutine = "Block";

    /// <summary>0 means <see cref="GameContext.tapOkTime"/>.</summary>
    public float invalidInterval;
    public Image? image;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is null || !image.raycastTarget)
        {
            enabled = false;
            return;
        }
        if (invalidInterval == 0) invalidInterval = GameContext.tapOkTime;
        this.Subscribe(Topics.Notice.ClickMomentaryInvalid, Block);
    }

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(() => this.Publish(Topics.Notice.ClickMomentaryInvalid));

    private void Block()
    {
        if (!gameObject.activeInHierarchy) return;
        StopRoutine(BlockRoutine);
        StartRoutine(BlockRoutine, Blocking());
    }

    private IEnumerator Blocking()
    {
        image!.raycastTarget = false;
        yield return new WaitSeconds(invalidInterval);
        image.raycastTarget = true;
    }
}
