/*
 * Keeps the button's mark and picture current and guards the way to the challenge scene. The mark
 * is refreshed shortly after Awake and on each challenge update, while Update polls for running
 * events. A tap passes the timer in Tap, then the game-phase check in TapChallengeButton, before
 * the scene change starts.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The park's way to the challenge list: "New" while any challenge is unseen, the event picture while
/// an event (or an attention challenge) runs, checked once a second.
/// </summary>
public sealed class ChallengeButton : SceneButtonBase
{
    public GameObject? newObj;
    public string? spriteNormal, spriteEvent;
    public Image? buttonImage;
    public float eventCheckTimer;
    public float buttonTimer;

    public override Scene scene => Scene.Challenge;

    protected override void Awake()
    {
        buttonImage ??= GetComponent<Image>();
        this.Subscribe(ChallengeModal.ChallengeUpdate, UpdateNewMark);
        StartRoutine(FirstCheck());
    }

    private IEnumerator FirstCheck()
    {
        float wait = 0.2f;
        while (wait > 0)
        {
            wait -= Time.deltaTime;
            yield return null;
        }
        UpdateNewMark();
    }

    public void UpdateNewMark() => newObj?.SetActive(UserChallengeChecker.ExistsUncheckedData());

    public override void ArmButton()
    {
        eventCheckTimer = 1f;
        buttonTimer = GameContext.tapOkTime;
        GetComponent<Button>()?.onClick.AddListener(Tap);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        // Zero means the check is not armed yet; ArmButton sets the first second, and each
        // completed check below sets the next.
        if (eventCheckTimer <= 0) return;
        eventCheckTimer -= Time.deltaTime;
        if (eventCheckTimer > 0) return;
        bool running = ChallengeEvent.ChallengeEventPeriodList.Count > 0 || Challenge.ChallengePeriodAttentionVisibleList.Count > 0;
        if (buttonImage) buttonImage!.spriteName = running ? spriteEvent : spriteNormal;
        eventCheckTimer = 1f;
    }

    public void Tap()
    {
        if (buttonTimer > 0) return;
        // Re-armed before the phase check, so a tap refused there also blocks further taps for
        // tapOkTime.
        buttonTimer = GameContext.tapOkTime;
        StartRoutine(TapChallengeButton());
    }

    public IEnumerator TapChallengeButton()
    {
        if (!GameContext.CheckGamePhaseScreenTapOk()) yield break;
        ParkNeighbours.friendAppearCheckShutDown.Call();
        this.Publish(NeighbourTopics.TapEffectNormal);
        GameContext.gamePhase = GameContext.GP.ChallengeTapped;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE11);
        // Started as its own routine, so the phase reset below waits one real second and not for
        // the scene change to finish.
        StartRoutine(ChangeScene());
        yield return new WaitRealSeconds(1f);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
