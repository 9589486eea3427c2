/*
 * Turns the amounts of one reward payload into icons that fly to the park's counters. Anim stores
 * the payload and starts a routine that leads into Run, which creates the objects and then times
 * the notices. A BOUND object goes straight to CorrectRewardAnim and a SHOW object gets there
 * through ShowReward; both end in CorrectReward, which adds the object's share to its counter and
 * hides it. The later steps read the payload from the shared field, and the counters must be
 * assigned before a flight starts, since each is looked up at that moment.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>
/// One reward fly-in: up to thirty objects per kind appear at the emit point and fly to their counters,
/// each landing counting its share up. BOUND bursts them and sends them off one after another, SHOW
/// lifts them first, QUICK only places them. Announces "Main.Notice.GainRewardAnimFinished" with the
/// payload's name, and is finished 2.2 s later.
/// </summary>
public sealed class GainRewardAnimation : Behaviour
{
    public const string RESOURCE_DIR_NAME = "CurrentStatus";
    public const int MaxObjects = 30;
    public const float BoundStep = 0.055f, FlightSeconds = 0.46f, RiseSeconds = 0.35f, RiseHeight = 70f, RiseCap = 530f;
    public const float FinishWaitSeconds = 0.8f, AfterFinishSeconds = 2.2f;

    public bool isFinished;
    private bool showRiseFinished;
    public VekoItemCounter? currentCoinObj, currentPkpkObj, currentWoodObj, currentClothObj, currentStoneObj, currentGumObj, currentIronObj;
    public GainRewardAnimParams gainRewardAnimParams = new();
    private readonly Random random = new();

    public void Anim(GainRewardAnimParams p)
    {
        // Stored before the routine starts, because Run and the object creation read the field,
        // not an argument.
        gainRewardAnimParams = p;
        switch (p.pattern)
        {
            case GainRewardAnimPattern.BOUND: StartRoutine(AnimBound(), nameof(AnimBound)); break;
            case GainRewardAnimPattern.QUICK: StartRoutine(AnimQuick(), nameof(AnimQuick)); break;
            case GainRewardAnimPattern.SHOW: StartRoutine(AnimShow(), nameof(AnimShow)); break;
        }
    }

    public bool IsFinished() => isFinished;

    private IEnumerator AnimBound() => Run(bound: true, quick: false);

    private IEnumerator AnimShow() => Run(bound: false, quick: false);

    private IEnumerator AnimQuick() => Run(bound: false, quick: true);

    private IEnumerator Run(bool bound, bool quick)
    {
        // The kinds fly side by side while t is the sum of their delays, so it covers the longest.
        // With BOUND, 2 coins and 3 pkpk give 0.11 + 0.165 = 0.275 s; the last pkpk leaves at 0.11
        // s and lands at 0.57 s, before the notice at 1.075 s.
        float t = InstantiateRewardObjects();
        if (!bound) t = 0;
        yield return new WaitRealSeconds(t + FinishWaitSeconds);
        if (gainRewardAnimParams.name is not null) this.Publish(GainRewardAnimParams.FinishedTopic, gainRewardAnimParams.name);
        yield return new WaitRealSeconds(AfterFinishSeconds);
        isFinished = true;
        // QUICK also sends the notice without a payload at the very end, even when the name is
        // null.
        if (quick) this.Publish(GainRewardAnimParams.FinishedTopic);
    }

    /// <summary>Every kind, each from delay 0; the sum of the delays after each kind's last object.</summary>
    public float InstantiateRewardObjects()
    {
        var p = gainRewardAnimParams;
        // habitoryExp gets no objects here, so a payload holding only that still runs through the
        // waits and notices.
        return InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Coin", p.coin, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Pkpk", p.pkpk, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Material01", p.wood, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Material02", p.cloth, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Material03", p.stone, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Material04", p.gum, 0)
            + InstantiateRewardObjects(RESOURCE_DIR_NAME + "/Material05", p.iron, 0);
    }

    /// <summary>Up to thirty objects sharing <paramref name="numOfTake"/>; the delay after the last one.</summary>
    public float InstantiateRewardObjects(string resourcePath, long numOfTake, float initialDelay)
    {
        var template = Resources.Load<GameObject>(resourcePath);
        float delay = initialDelay;
        if (numOfTake <= 0 || template is null) return delay;
        // Rounding up keeps the count within MaxObjects, and the last object takes what is left.
        // For 95, per is 4: 23 objects carry 4 and the 24th carries 3.
        int per = (int)Math.Max(Math.Ceiling(numOfTake / (double)MaxObjects), 1);
        int rest = unchecked((int)numOfTake);
        var p = gainRewardAnimParams;
        // One scale serves every kind in the payload, with pkpk deciding before coin: wood
        // arriving together with pkpk is also shown at 0.73.
        float showScale = p.pkpk > 0 ? 0.73f : p.coin > 0 ? 0.9f : 1f;
        for (int n = 0; n < MaxObjects && rest > 0; n++)
        {
            int amount = Math.Min(rest, per);
            var obj = Instantiate(template, transform);
            // CounterOf picks the counter by this name, so the copy must carry the template's own.
            obj.name = template.name;
            switch (p.pattern)
            {
                case GainRewardAnimPattern.BOUND:
                    obj.transform.localScale = new Vector3(0.6f, 0.6f, 1);
                    // Scatters x over -30 to 30 and y over -10 to 20 around the parent's origin.
                    obj.transform.localPosition = new Vector3(Uniform(-30, 30), Uniform(-30, 0) + 20, 0);
                    CorrectRewardAnim(new Dictionary<string, object> { ["object"] = obj, ["amount"] = amount }, delay);
                    delay += BoundStep;
                    break;
                case GainRewardAnimPattern.SHOW:
                    obj.transform.localScale = new Vector3(showScale, showScale, 1);
                    obj.transform.localPosition = Vector3.Zero;
                    if (obj.GetComponent<Image>() is { } image) image.color = new Engine.Rendering.ColorF(1, 1, 1, 1);
                    StartRoutine(ShowReward(obj, amount, delay));
                    break;
            }
            rest -= amount;
        }
        return delay;
    }

    public IEnumerator ShowReward(GameObject rewardObj, int amount, float delay)
    {
        // The flag belongs to the component, not to one object, so the first rise to complete lets
        // the other waiting objects go on too.
        showRiseFinished = false;
        Vector3 at = rewardObj.transform.position;
        // The cap limits the rise: from Y 500 an object goes to 530 rather than 570.
        float height = Math.Min(at.Y + RiseHeight, RiseCap);
        Tween.Move(rewardObj.transform, new Vector3(at.X, height, 0), RiseSeconds).SetEase(Ease.OutCubic).OnComplete(() => showRiseFinished = true);
        while (!showRiseFinished) yield return null;
        CorrectRewardAnim(new Dictionary<string, object> { ["object"] = rewardObj, ["amount"] = amount }, delay);
    }

    public void CorrectRewardAnim(Dictionary<string, object> param, float delay)
    {
        var obj = (GameObject)param["object"];
        var counter = CounterOf(obj.name);
        Vector3 at = obj.transform.position;
        // Without a counter icon the object targets its own position, so the tween still completes
        // and CorrectReward still hides it.
        Vector3 icon = counter?.itemImage ? counter!.itemImage!.transform.position : at;
        Tween.Move(obj.transform, new Vector3(icon.X, icon.Y, at.Z), FlightSeconds).SetDelay(delay).SetEase(Ease.InQuad)
            .OnComplete(() => CorrectReward(new Dictionary<string, object?> { ["reward"] = obj, ["target"] = counter ? counter!.gameObject : null, ["amount"] = param["amount"] }));
    }

    public void CorrectReward(Dictionary<string, object?> param)
    {
        // The target is checked again on landing, as the counter may have been destroyed during
        // the flight.
        if (param["target"] is GameObject target && target && target.GetComponent<VekoItemCounter>() is { } counter) counter.CountUp((int)param["amount"]!);
        // The object is only deactivated and stays a child of this transform.
        if (param["reward"] is GameObject reward && reward) reward.SetActive(false);
    }

    private VekoItemCounter? CounterOf(string name) => name switch
    {
        "Pkpk" => currentPkpkObj,
        "Material01" => currentWoodObj,
        "Material02" => currentClothObj,
        "Material03" => currentStoneObj,
        "Material04" => currentGumObj,
        "Material05" => currentIronObj,
        _ => currentCoinObj,
    };

    private float Uniform(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
