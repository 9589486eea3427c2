using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Main;

/// <summary>
/// The park's bun button, also tapped by a guide robot out on its round: opens the bun selection when
/// the area has a toy, else lets the robot say there is none. Button and robot share one short guard.
/// In the tutorial the tap only moves the tutorial on; the tutorial opens the selection itself.
/// </summary>
public sealed class TavomanSelectButton : Behaviour
{
    public const string TapTopic = "Main.Request.TavomanButtonTap";
    public const float GuardSeconds = 0.3f, PhaseHoldSeconds = 0.5f;
    public const int TapSound = 3;

    /// <summary>Shared by every bun button: a tap on one holds them all.</summary>
    public static float buttonTimer;
    private static int countedFrame = -1;

    static TavomanSelectButton() => Engine.Hosting.EngineLoop.RegisterReset(() => (buttonTimer, countedFrame) = (0, -1));

    protected override void Start()
    {
        buttonTimer = 0;
        GetComponent<Button>()?.onClick.AddListener(() => OnClick(false));
        this.Subscribe<bool>(TapTopic, OnClick);
    }

    protected override void Update()
    {
        // The timer is one for all buttons: it counts down once a frame, however many there are.
        if (countedFrame == Time.frameCount) return;
        countedFrame = Time.frameCount;
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <param name="roTapped">A guide robot was tapped, not the button: no phase test.</param>
    public void OnClick(bool roTapped)
    {
        if (buttonTimer > 0) return;
        bool tutorialEnd = GameContext.CheckTutorialIsEnd();
        if (!roTapped)
        {
            bool tutorialStep = GameContext.gamePhase == GameContext.GP.Tutorial1 && GameContext.tutorialProgress == GameContext.TP.TavomanSelectButtonRequest;
            if (!tutorialStep && !GameContext.CheckGamePhaseScreenTapOk()) return;
        }
        buttonTimer = GuardSeconds;
        if (!roTapped && tutorialEnd)
        {
            GameContext.gamePhase = GameContext.GP.TavomanTapped;
            this.Publish(NeighbourTopics.TapEffectNormal);
        }
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, TapSound);

        if (!tutorialEnd)
        {
            GameContext.gamePhase = GameContext.GP.Tutorial2;
            if (GameContext.tutorialProgress == GameContext.TP.TavomanSelectButtonRequest)
                GameContext.tutorialProgress = GameContext.TP.TavomanSelectButtonSelected;
            return;
        }
        StopRoutine(nameof(WaitAndGamePhaseNotSet));
        StartRoutine(WaitAndGamePhaseNotSet(), nameof(WaitAndGamePhaseNotSet));
        var user = DataCache.User;
        bool hasToy = user is not null && DataCache.UserAreaDict.TryGetValue(user.last_accessed_area_id, out var area)
            && area.area_rests.Any(r => r.HasToy());
        if (hasToy) this.Publish(ModalTopic.Request.OpenToOverlap, Modal.TavomanSelect, (object?)null);
        else this.Publish(Service.Topic.NavigationModal.Request.Pocobot3, 0);
    }

    public IEnumerator WaitAndGamePhaseNotSet()
    {
        yield return new WaitRealSeconds(PhaseHoldSeconds);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
