/*
 * Turns the run's notices into brief on-screen effects. Awake subscribes and makes a pool for each
 * pop-up, burst and icon template that is set; a notice then starts a routine that rents its
 * objects, animates them, waits and returns them, so several can overlap. The start and time-up
 * labels are single objects instead, and startRoutine is kept so that a time penalty can cut the
 * start label short.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// The run's short feedback: the start and time-up labels, a score pop-up with a particle burst per
/// bun, and a rising icon per coin and material. Pop-ups and icons come from pools.
/// </summary>
public sealed class Effects : Behaviour
{
    public const int ScoreGetParticleBaseCount = 2;
    public const string ParticleMainName = "ParticleMain";
    /// <summary>
    /// PopLife must not be shorter than PopSec, or objects go back to the pool before their rise
    /// ends.
    /// </summary>
    private const float PopRise = 150f, PopSec = 1.2f, PopLife = 1.4f;

    public GameObject? startLabel;
    public GameObject? timeupLabel;
    public GameObject? scoreGetText;
    public GameObject? scoreGetParticle;
    public GameObject? coinGetEffect;
    public GameObject? materialGetEffect;
    public RectTransform? canvasRect;

    /// <summary>
    /// A pool stays null when its template is not set, and the routines that need it then end at
    /// once.
    /// </summary>
    [NonSerialized] public ObjectPool? scoreTextPool, particlePool, coinPool, materialPool;
    [NonSerialized] private Routine? startRoutine;

    /// <summary>Particles of a bun's burst at a score rate.</summary>
    public static int BurstCount(float rate) => (int)MathF.Truncate(rate + ScoreGetParticleBaseCount);

    protected override void Awake()
    {
        startLabel?.SetActive(false);
        timeupLabel?.SetActive(false);
        scoreGetText?.SetActive(false);
        this.Subscribe(AttractionTopic.OverStartLine, () => startRoutine = StartRoutine(StartLabel()));
        this.Subscribe<float>(AttractionTopic.TimePenalty, _ =>
        {
            if (startRoutine is null) return;
            StopRoutine(startRoutine);
            startLabel?.SetActive(false);
        });
        this.Subscribe(AttractionTopic.TimeUp, () => StartRoutine(TimeUpLabel()));
        // The handlers read the pool fields when a notice arrives, so they can be subscribed
        // before the pools are made below.
        this.Subscribe<ItemGetInfo>(AttractionTopic.ItemScoreGot, info => StartRoutine(ScorePopUp(info)));
        this.Subscribe<Vector3>(AttractionTopic.CoinGot, p => StartRoutine(Icon(coinPool, p, null)));
        this.Subscribe<MaterialGetInfo>(AttractionTopic.MaterialGot, info => StartRoutine(Icon(materialPool, info.position, info.id)));
        if (scoreGetText) scoreTextPool = new ObjectPool(scoreGetText!, 10);
        if (scoreGetParticle) particlePool = new ObjectPool(scoreGetParticle!, 10);
        if (coinGetEffect) coinPool = new ObjectPool(coinGetEffect!, 5);
        if (materialGetEffect) materialPool = new ObjectPool(materialGetEffect!, 5);
    }

    /// <summary>
    /// Slides the child in for 0.6 seconds, holds it for 1, slides it out for 0.6, waits 0.4 and
    /// fades for 0.1, about 2.7 in all.
    /// </summary>
    private IEnumerator StartLabel()
    {
        if (startLabel is null) yield break;
        startLabel.SetActive(true);
        Transform? child = startLabel.transform.childCount > 0 ? startLabel.transform.GetChild(0) : null;
        Vector3 place = child?.localPosition ?? default;
        if (child is not null)
        {
            child.localPosition = place with { X = -800 };
            Tween.LocalMove(child, place, 0.6f);
        }
        yield return new WaitSeconds(0.6f + 1.0f);
        if (child is not null) Tween.LocalMove(child, place with { X = 800 }, 0.6f);
        yield return new WaitSeconds(0.6f + 0.4f);
        if (startLabel.GetComponent<Image>() is { } image)
        {
            // The fade acts on the label's own image, with alpha 0.5 halfway through; without an
            // image the label is hidden with no fade.
            for (float t = 0; t < 0.1f; t += Time.deltaTime)
            {
                image.color = new ColorF(1, 1, 1, 1 - t / 0.1f);
                yield return null;
            }
        }
        startLabel.SetActive(false);
    }

    /// <summary>
    /// Nothing here hides the label again, so it stays on after the routine ends.
    /// </summary>
    private IEnumerator TimeUpLabel()
    {
        if (timeupLabel is null) yield break;
        yield return new WaitSeconds(0.1f);
        timeupLabel.SetActive(true);
        if (timeupLabel.transform.childCount > 0)
        {
            Transform child = timeupLabel.transform.GetChild(0);
            child.localScale = Vector3.Zero;
            Tween.Scale(child, Vector3.One, 0.8f);
        }
        yield return new WaitSeconds(0.8f + 1.2f);
    }

    private IEnumerator ScorePopUp(ItemGetInfo info)
    {
        if (scoreTextPool is null || particlePool is null) yield break;
        GameObject pop = scoreTextPool.Rent();
        GameObject burst = particlePool.Rent();
        burst.transform.position = info.position;
        // At rate 1.5 the main system emits 3, the whole part of 1.5 + 2, and the others 2.
        // Passing true includes inactive children.
        foreach (ParticleSystem ps in burst.GetComponentsInChildren<ParticleSystem>(true))
            ps.Emit(ps.name == ParticleMainName ? BurstCount(info.rate) : ScoreGetParticleBaseCount);

        Transform? parent = scoreGetText!.transform.parent;
        // Joins the template's parent, under which the local position computed below is applied;
        // false keeps the pop-up's own local scale.
        if (parent is not null) pop.transform.SetParent(parent, false);
        // Without a camera, a canvas or a successful conversion the pop-up starts at its parent's
        // origin.
        Vector3 local = default;
        if (Camera.main is { } cam && canvasRect)
        {
            Vector2 screen = cam.WorldToScreenPoint(info.position);
            if (canvasRect!.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out Vector2 p)) local = new Vector3(p, 0);
        }
        pop.transform.localPosition = local;
        if (pop.GetComponent<Text>() is { } text) text.text = "+" + info.score.ToString(CultureInfo.InvariantCulture);
        Tween.LocalMove(pop.transform, local + new Vector3(0, PopRise, 0), PopSec);
        yield return new WaitSeconds(PopLife);
        // Ends the tween before the return, so it cannot move the object once it is rented again.
        Tween.KillTarget(pop.transform);
        scoreTextPool.Return(pop);
        particlePool.Return(burst);
    }

    private IEnumerator Icon(ObjectPool? pool, Vector3 position, int? materialId)
    {
        if (pool is null) yield break;
        GameObject icon = pool.Rent();
        if (materialId is int id) icon.GetComponent<MaterialSprite>()?.Set(id);
        icon.transform.position = position;
        // Moves in world space, unlike the score text, and OutBack overshoots the end point before
        // settling on it.
        Tween.Move(icon.transform, position + new Vector3(0, PopRise, 0), PopSec).SetEase(Ease.OutBack);
        yield return new WaitSeconds(PopLife);
        Tween.KillTarget(icon.transform);
        pool.Return(icon);
    }
}
