using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>
/// The full-screen overlay over an arriving friend, its tap mark shown from the start: after a second the player may
/// press (the camera leans in, the tap mark shrinks) and release (the caption shows, the camera settles, the mark grows);
/// the release reports the friend's tap. The requester removes the overlay.
/// </summary>
public sealed class FriendTapScreen : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float TAP_WAIT_SECONDS = 1.0f;
    public const string ANIMATOR_PARAM_STEP = "step";

    public float waitSeconds;
    public bool isTappable;
    public bool onPointerDownBegan, onPointerUpBegan;
    public GameObject? tapMark;
    public Image? taxonomyImage, taxonomyImageFirstAppear;
    public Animator? anim;
    public bool isFirstAppear;
    public long friendId;
    public bool isReleased;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        waitSeconds += Time.deltaTime;
        if (waitSeconds > TAP_WAIT_SECONDS) isTappable = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isTappable || isReleased) return;
        onPointerDownBegan = true;
        anim?.SetInteger(ANIMATOR_PARAM_STEP, 1);
        this.Publish("Main.Request.OrthographicSizeAnim", 280f, Ease.OutQuad, 0.25f);
        ScaleTapMark(0.9f, 0.5f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Only the first release counts: a second one would report the tap again.
        if (!isTappable || isReleased) return;
        isReleased = true;
        onPointerUpBegan = true;
        taxonomyImageFirstAppear?.gameObject.SetActive(isFirstAppear);
        taxonomyImage?.gameObject.SetActive(!isFirstAppear);
        anim?.SetInteger(ANIMATOR_PARAM_STEP, 2);
        this.Publish("Main.Request.OrthographicSizeAnim", GameContext.safeAreaExists ? 400f : 320f, Ease.OutBack, 0.8f);
        ScaleTapMark(1.4f, 0.8f);
        this.Publish(FriendController.TapScreenCloseTopic, friendId);
    }

    private void ScaleTapMark(float factor, float seconds)
    {
        if (!tapMark) return;
        Vector3 s = tapMark!.transform.localScale;
        Tween.Scale(tapMark.transform, new Vector3(s.X * factor, s.Y * factor, s.Z), seconds).SetEase(Ease.OutQuad);
    }

    protected override void OnDestroy()
    {
        if (tapMark) Tween.KillTarget(tapMark!.transform);
    }
}
