/*
 * Plays one friend's experience gain as a routine that a caller can wait on. StartAnim runs Anim
 * as a separate routine and polls isAnimFinished, so a tap can swap Anim for SkipAnim while the
 * caller keeps waiting. Both paths begin with Draw, which puts the display back to the state
 * before the gain, and then start tweens whose callbacks write alphas, fills and texts. The
 * experience, level and asset fields must be set before StartAnim, because Draw and the tweens
 * read them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// A friend's experience bar: the icon fades in and slides down, the bar fades in and fills by the gain
/// while the gain counts up, and the level switches when the count-up ends. One tap during the icon
/// phase jumps to the end state.
/// </summary>
public sealed class ExpBar : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string FRINEDS_OBJ_SHOW = "friendsObjShow", FRINEDS_OBJ_DOWN = "friendsObjDown";
    public const string GAUGE_OBJ_SHOW = "gaugeObjShow", GAUGE_UP_ANIM = "gaugeUpAnim";
    public const float TAP_WAIT_SECONDS = 0.36f;
    /// <summary>
    /// Fill maps progress onto 0.086 to 0.914 of the image: with 50 of 100 it gives 0.5 * 0.828 +
    /// 0.086 = 0.5.
    /// </summary>
    public const float GaugeEmpty = 0.086f, GaugeSpan = 0.828f, FriendsDownBy = 86f;

    public float waitSeconds;
    public bool isTappable, isSkipped, isSkippableTiming = true;
    public Routine? animRoutine;
    public bool isAnimFinished;
    public Vector3 friendsDownToPos;
    public Text? gainValueText, lvText, expText;
    public Image? gaugeValueBefore, gaugeValueAfter;
    public ImageAsync? friendsImage;
    public CanvasGroup? friendContainer, levelContainer;
    public GameObject? particle;
    public int levelupCount;
    /// <summary>
    /// currentExp already includes takeExp, so the bar starts at currentExp - takeExp; level is
    /// shown until the count-up ends, finishedLevel after it.
    /// </summary>
    public long currentExp, takeExp, nextExp, level, finishedLevel;
    public string[] assetInfo = [];

    protected override void Update()
    {
        waitSeconds += Time.deltaTime;
        // The time runs from the bar's first Update, not from StartAnim, and the flag is never
        // cleared again.
        if (waitSeconds > TAP_WAIT_SECONDS) isTappable = true;
    }

    /// <summary>Where the bar shows <paramref name="value"/> of the level's need.</summary>
    public static float Fill(float value, long next) => value / next * GaugeSpan + GaugeEmpty;

    public IEnumerator StartAnim()
    {
        // Taken once, before the slide moves the container, so that a skip in mid-slide still ends
        // at the same spot.
        if (friendContainer) friendsDownToPos = friendContainer!.transform.position - new Vector3(0, FriendsDownBy, 0);
        animRoutine = StartRoutine(Anim(), nameof(Anim));
        while (!isAnimFinished) yield return null;
    }

    private IEnumerator Anim()
    {
        Draw();
        yield return new WaitSeconds(0.2f);
        particle?.SetActive(true);
        AnimFriendsObjShow(0.4f);
        yield return new WaitSeconds(0.6f);
        // The slide waits 0.8 s and lasts 0.8 s, but the next steps come after 1.2 s, so the gauge
        // starts fading in when the slide is half done.
        AnimFriendsObjDown(0.8f, 0.8f);
        yield return new WaitSeconds(0.8f);
        yield return new WaitSeconds(0.4f);
        // From here a tap is ignored; SkipAnim would otherwise reset a gauge that is already
        // filling.
        isSkippableTiming = false;
        AnimGaugeObjShow(0.4f);
        AnimGaugeUp(1.5f, 0.8f);
        // Delay and fill take 2.3 s, which leaves the final values on screen for about 0.7 s.
        yield return new WaitSeconds(3f);
        isAnimFinished = true;
    }

    private IEnumerator SkipAnim()
    {
        // The running tweens must go first, or they would keep writing the same alphas, fills and
        // position as the ones started below.
        foreach (string name in new[] { FRINEDS_OBJ_SHOW, FRINEDS_OBJ_DOWN, GAUGE_OBJ_SHOW, GAUGE_UP_ANIM }) Tween.Kill(Id(name));
        particle?.SetActive(false);
        Draw();
        AnimFriendsObjShow(0);
        AnimFriendsObjDown(0, 0);
        AnimGaugeObjShow(0);
        AnimGaugeUp(0.15f, 0);
        yield return new WaitSeconds(1.6f);
        isAnimFinished = true;
    }

    public void Draw()
    {
        SetFriendsIcon();
        SetLevel(level);
        SetExp(currentExp - takeExp);
        if (gainValueText) gainValueText!.text = "";
        float fill = Fill(currentExp - takeExp, nextExp);
        if (gaugeValueBefore) gaugeValueBefore!.fillAmount = fill;
        // Only this image is moved by GaugeAnimation; gaugeValueBefore stays at the starting fill
        // and so marks the gained part.
        if (gaugeValueAfter) gaugeValueAfter!.fillAmount = fill;
        ChangeLevelAlpha(0);
    }

    public void SetFriendsIcon()
    {
        if (friendsImage && assetInfo.Length >= 2) friendsImage!.LoadAsync(assetInfo[0], assetInfo[1], ColorF.White.WithAlpha(0), ColorF.White);
    }

    /// <summary>
    /// Tween callback; value runs from 0 to takeExp. With currentExp 70, takeExp 30, nextExp 100
    /// and value 12.6, the fill is taken at 52.6 while the texts round down to +12 and 52.
    /// </summary>
    public void GaugeAnimation(float value)
    {
        if (gaugeValueAfter) gaugeValueAfter!.fillAmount = Fill(currentExp - takeExp + value, nextExp);
        if (gainValueText) gainValueText!.text = string.Format(CultureInfo.InvariantCulture, "+{0}<size=36>EXP</size>", (long)Math.Floor(value));
        SetExp((long)Math.Floor(currentExp - takeExp + value));
        // A gain of 0 never reaches its end: the level stays.
        if (takeExp != 0 && value / takeExp >= 1) SetLevel(finishedLevel);
    }

    public void ChangeFriendsAlpha(float value)
    {
        if (friendContainer) friendContainer!.alpha = value;
    }

    public void ChangeLevelAlpha(float value)
    {
        if (levelContainer) levelContainer!.alpha = value;
    }

    public void AnimFriendsObjShow(float time) =>
        Tween.Value(0f, 1f, time, ChangeFriendsAlpha).SetEase(Ease.OutQuad).SetId(Id(FRINEDS_OBJ_SHOW));

    public void AnimFriendsObjDown(float time, float delay)
    {
        if (friendContainer) Tween.Move(friendContainer!.transform, friendsDownToPos, time).SetDelay(delay).SetEase(Ease.InOutQuad).SetId(Id(FRINEDS_OBJ_DOWN));
    }

    public void AnimGaugeObjShow(float time) =>
        Tween.Value(0f, 1f, time, ChangeLevelAlpha).SetEase(Ease.OutQuad).SetId(Id(GAUGE_OBJ_SHOW));

    public void AnimGaugeUp(float time, float delay) =>
        Tween.Value(0f, takeExp, time, GaugeAnimation).SetDelay(delay).SetEase(Ease.InOutQuad).SetId(Id(GAUGE_UP_ANIM));

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // isSkipped allows one skip per bar, so a second tap cannot start another SkipAnim.
        if (!isTappable || isSkipped || !isSkippableTiming) return;
        StopRoutine(animRoutine);
        StartRoutine(SkipAnim(), nameof(SkipAnim));
        isSkipped = true;
    }

    protected override void OnDestroy()
    {
        foreach (string name in new[] { FRINEDS_OBJ_SHOW, FRINEDS_OBJ_DOWN, GAUGE_OBJ_SHOW, GAUGE_UP_ANIM }) Tween.Kill(Id(name));
    }

    private void SetLevel(long value)
    {
        if (lvText) lvText!.text = string.Format(CultureInfo.InvariantCulture, "<size=48>Lv.</size>{0}", value);
    }

    private void SetExp(long value)
    {
        if (expText) expText!.text = string.Format(CultureInfo.InvariantCulture, "<size=42>{0}</size>/{1}", value, nextExp);
    }

    // Ids carry the bar, so a second bar's tweens are never stopped by this one.
    private (ExpBar, string) Id(string name) => (this, name);
}
