using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>Opens the start of a run over the friend selection for the friend chosen last; hidden while none has been chosen.</summary>
public sealed class AttractionStartButton : OpenButtonBase
{
    private const float GuardSeconds = 1f;

    /// <summary>Seconds before a tap counts.</summary>
    public float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.AttractionStart;

    /// <summary>Offered once a friend has been chosen: without one the start screen has nobody to send.</summary>
    public static bool Offered => GameContext.attractionSelectedFriendId != 0;

    public override void ArmButton()
    {
        if (!Offered)
        {
            gameObject.SetActive(false);
            return;
        }
        GetComponent<Button>()?.onClick.AddListener(Tap);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Tap()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.Navigation);
        PublishOpen();
    }
}
