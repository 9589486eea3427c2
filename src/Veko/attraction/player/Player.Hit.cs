/*
 * Runs what happens to the avatar outside its own steps: the knock-down after a hit, the blinking
 * after it, the end of play and the speed-up marks. OnHit blocks play and starts KnockDown, which
 * halts the current step, plays the fall and puts the avatar back on its last completed cell. It
 * then hands over to OnMoveComplete and raises Recovered, unless time ran out meanwhile. The
 * coroutines share canControl, playing and the figures with the stepping half, and the speed-up
 * loops end early on attractionDeadEnd.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Tweening;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

public sealed partial class Player
{
    public const float speedUpLetterDuration = 1.2f, speedUpLetterIntervalOn = 0.3f, speedUpLetterIntervalOff = 0.1f;
    private const float RiseUnits = 40f, DropSec = 0.2f, KnockDownRest = 0.8f;

    [NonSerialized] private Routine? letterRoutine, auraRoutine;

    private void OnHit(Collider2D other)
    {
        if (!other.gameObject.CompareTag(Tags.Obstacle)) return;
        // Changed at once, before the coroutine gets to its animation, so that the layer already
        // differs while the fall plays.
        Root.gameObject.layer = Layers.PlayerInvincible;
        this.Publish(AttractionTopic.Unplayable);
        StartRoutine(KnockDown());
    }

    private IEnumerator KnockDown()
    {
        GameContext.attractionGameOver = true;
        GameContext.attractionDeadEnd = true;
        speedUpEffectLetter?.SetActive(false);
        speedUpEffectAura?.SetActive(false);
        yield return null;

        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionDamage);
        Tween.KillTarget(Root);
        StopStep();
        StartRoutine(ShowDamage());
        this.Publish(AttractionTopic.TimePenalty, Settings.game.damagePenaltySec);
        // Unplayable has already taken control away, but a step that ended during the frame's wait
        // would have given it back through OnMoveComplete. It is cleared again now that the step
        // is stopped.
        canControl = false;

        Animator? stand = ShownStand, sit = ShownSit;
        // Read after StopStep, which undoes a shake; read earlier, a shaken offset would be
        // restored as the resting place.
        Vector3 standPlace = stand ? stand!.transform.localPosition : default;
        Vector3 sitPlace = sit ? sit!.transform.localPosition : default;
        var up = new Vector3(0, RiseUnits, 0);
        if (stand)
        {
            SetFace(stand!, damage1FaceId);
            Tween.LocalMove(stand!.transform, standPlace + up, DropSec);
        }
        yield return new WaitSeconds(DropSec);
        stand?.gameObject.SetActive(false);
        if (sit)
        {
            sit!.gameObject.SetActive(true);
            if (sit.HasParameter("isleft", AnimatorParameterType.Bool)) sit.SetBool("isleft", !showingRight);
            // The sitting figure takes over at the height the standing one reached, 40 units up,
            // and drops to its own place, so the two look like one movement of 0.4 s.
            sit.transform.localPosition = sitPlace + up;
            SetFace(sit, damage2FaceId);
            Tween.LocalMove(sit.transform, sitPlace, DropSec);
        }
        yield return new WaitSeconds(DropSec);

        // Time can run out during the fall. The figure then stays seated for the screenshot, and
        // neither control nor Recovered follows.
        if (!playing)
        {
            this.Publish(AttractionTopic.ScreenShotRequest);
            yield break;
        }
        yield return new WaitSeconds(KnockDownRest);
        StartRoutine(Invincible(Settings.player.damageInvincibleSec, Settings.player.blinkIntervalSec));
        if (stand)
        {
            stand!.transform.localPosition = standPlace;
            stand.gameObject.SetActive(true);
        }
        if (sit)
        {
            sit!.transform.localPosition = sitPlace;
            sit.gameObject.SetActive(false);
        }
        // Move advances gridPos before its tween ends, so cell and position are rolled back
        // together. Hit on the way from row 5 to row 6, the avatar returns to row 5, and
        // OnMoveComplete does not report row 6.
        Root.position = prevPosition;
        gridPos = prevGridPos;
        stand?.SetInteger("pose", 0);
        OnMoveComplete();
        Recovered?.Invoke();
    }

    // A wall-hit shake is no tween of the root; left running, its end would give control back mid knock-down.
    private void StopStep()
    {
        StopRoutine(stepRoutine);
        stepRoutine = null;
        // tweening is true only during a wall shake, so an interrupted free step leaves here; Move
        // stored shakePlace just before the shake.
        if (!tweening || ShownStand is not { } figure) return;
        Tween.KillTarget(figure.transform);
        figure.transform.localPosition = shakePlace;
        tweening = false;
    }

    private IEnumerator ShowDamage()
    {
        damageEffect?.SetActive(true);
        yield return new WaitSeconds(0.2f);
        damageEffect?.SetActive(false);
    }

    /// <summary>Keeps the avatar out of the hazards' reach and blinks it for <paramref name="duration"/> seconds.</summary>
    public IEnumerator Invincible(float duration, float interval)
    {
        Root.gameObject.layer = Layers.PlayerInvincible;
        float start = Time.time;
        bool visible = true;
        // The time is tested only between waits, so the blinking runs on to a whole interval:
        // duration 1 with interval 0.3 toggles at about 0, 0.3, 0.6 and 0.9 and ends near 1.2.
        while (Time.time - start < duration)
        {
            visible = !visible;
            rightBlinker?.SetVisible(visible);
            leftBlinker?.SetVisible(visible);
            yield return new WaitSeconds(interval);
        }
        // The last toggle may have left the figures hidden.
        rightBlinker?.SetVisible(true);
        leftBlinker?.SetVisible(true);
    }

    private void OnTimeUp()
    {
        playing = false;
        Root.gameObject.layer = Layers.PlayerInvincible;
    }

    private void OnComboLevelChanged(ComboGaugeInfo info, bool levelUp)
    {
        // Move divides its duration by this rate, so 1.5 turns a 0.3 s step into 0.2 s; a step
        // under way keeps its duration. A drop in level changes the rate but shows no marks.
        speedRate = Settings.effect.AddPlayerSpeedRate + info.levelInfo.playerSpeedRate;
        if (!levelUp) return;
        StopRoutine(letterRoutine);
        StopRoutine(auraRoutine);
        letterRoutine = StartRoutine(SpeedUpLetter());
        auraRoutine = StartRoutine(SpeedUpAura());
    }

    private IEnumerator SpeedUpLetter()
    {
        if (speedUpEffectLetter is null) yield break;
        float start = Time.time;
        // One flash takes 0.3 s on and 0.1 s off, which gives three in 1.2 s.
        while (Time.time - start < speedUpLetterDuration && !GameContext.attractionDeadEnd)
        {
            speedUpEffectLetter.SetActive(true);
            yield return new WaitSeconds(speedUpLetterIntervalOn);
            if (GameContext.attractionDeadEnd) break;
            speedUpEffectLetter.SetActive(false);
            yield return new WaitSeconds(speedUpLetterIntervalOff);
        }
        speedUpEffectLetter.SetActive(false);
    }

    private IEnumerator SpeedUpAura()
    {
        if (speedUpEffectAura is null) yield break;
        Transform t = speedUpEffectAura.transform;
        Vector3 p1 = t.localPosition, p2 = p1 + new Vector3(0, 8, 0), p3 = p1 + new Vector3(0, 16, 0);
        Vector3 s1 = new(2, 2, 1), s2 = new(2.15f, 2.5f, 1), s3 = new(2.3f, 3, 1);
        (Vector3 s, Vector3 p)[] cycle = [(s2, p2), (s3, p3), (s2, p2), (s1, p1)];
        float start = Time.time;
        speedUpEffectAura.SetActive(true);
        // Tested once per cycle, so a cycle that has begun plays its four poses, two frames each,
        // to the end.
        while (Time.time - start < 1f && !GameContext.attractionDeadEnd)
        {
            foreach (var (s, p) in cycle)
            {
                t.localScale = s;
                t.localPosition = p;
                yield return null;
                yield return null;
            }
        }
        t.localScale = s1;
        t.localPosition = p1;
        speedUpEffectAura.SetActive(false);
    }
}
