using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>
/// The cover over the park while new friends are placed: the intro dims the park, the close draws the
/// cover over it, the open pulls the cover away and lifts the dimming. When the park has just opened
/// on a pending arrival (mode 1) the intro dims only a little and the open sends the background frame back first.
/// </summary>
public sealed class FriendAppearAnimation : Behaviour
{
    public const int CloseSound = 19;
    public const float OpenFadeFrom = 0.8f;

    public List<string> coverImageSources = new();
    public Image? coverImage;
    public Image? fadeImage;
    public Animator? anim;
    public GameObject? introObj, introObj2;
    public bool depthBackFinished, coverAnimFinished, fadeAnimFinished;
    private readonly Random random = new();
    private readonly object tweens = new();

    protected override void Awake()
    {
        introObj?.SetActive(false);
        introObj2?.SetActive(false);
        if (anim) anim!.enabled = false;
        if (coverImageSources.Count > 0 && coverImage)
        {
            coverImage!.spriteName = coverImageSources[random.Next(coverImageSources.Count)];
            coverImage.sprite = null;
        }
    }

    private static int Mode => GameContext.friendAppearHideBackgroundImmediately;

    public IEnumerator IntroAnimation()
    {
        if (Mode != 0) introObj2?.SetActive(true);
        else introObj?.SetActive(true);
        var fade = Mode == 1
            ? Tween.Value(0f, 0.125f, 0.5f, FadeAnimation)
            : Tween.Value(0f, 0.8f, 3f, FadeAnimation).SetDelay(1f);
        fade.SetEase(Ease.OutQuad).SetId(tweens);
        yield return new WaitSeconds(1.5f);
    }

    public IEnumerator CloseAnimation()
    {
        this.Publish("Audio.Request.SE.PlayName", CloseSound);
        Tween.Value(0f, 1f, 0.8f, CoverAnimation).SetDelay(0.2f).SetEase(Ease.InOutQuad).SetId(tweens);
        yield return new WaitSeconds(0.6f);
        if (anim) anim!.enabled = true;
        yield return new WaitSeconds(0.6f);
    }

    public IEnumerator OpenAnimation()
    {
        yield return new WaitSeconds(0.8f);
        if (Mode == 1)
        {
            depthBackFinished = false;
            this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => depthBackFinished = true);
            this.Publish("BackGroundFrame.Request.DepthBack");
            while (!depthBackFinished) yield return null;
            GameContext.friendAppearHideBackgroundImmediately = 2;
        }
        yield return new WaitSeconds(0.7f);
        // The dimming fade of the intro may still run; the open takes over from it, and the intro's banner goes.
        Tween.Kill(tweens);
        introObj?.SetActive(false);
        introObj2?.SetActive(false);
        coverAnimFinished = false;
        Tween.Value(1f, 0f, 0.8f, CoverAnimation).SetEase(Ease.InOutQuad).SetId(tweens).OnComplete(CoverAnimationComplete);
        fadeAnimFinished = false;
        Tween.Value(OpenFadeFrom, 0f, 2f, FadeAnimation).SetEase(Ease.OutQuad).SetId(tweens).OnComplete(FadeAnimationComplete);
        while (!coverAnimFinished) yield return null;
        while (!fadeAnimFinished) yield return null;
    }

    public void CoverAnimation(float value)
    {
        if (coverImage) coverImage!.fillAmount = value;
    }

    public void CoverAnimationComplete() => coverAnimFinished = true;

    public void FadeAnimation(float value)
    {
        if (fadeImage) fadeImage!.color = fadeImage.color.WithAlpha(value);
    }

    public void FadeAnimationComplete() => fadeAnimFinished = true;

    protected override void OnDestroy() => Tween.Kill(tweens);
}
