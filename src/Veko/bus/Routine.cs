using System.Collections;
using Engine;

namespace Tellun.Util;

/// <summary>Frame-stepped routines of the bus.</summary>
public static class Routine
{
    // Absorbs the rounding of the accumulated frame clock.
    private const double TimeEpsilon = 1e-6;

    /// <summary>
    /// Waits, one step per frame, until one of <paramref name="topics"/> is delivered to
    /// <paramref name="subscriber"/> after the wait started, or until <paramref name="timeout"/>
    /// seconds of game time have passed (0 or less: no limit). Always lasts at least one frame.
    /// </summary>
    public static IEnumerator WaitForMessage(Subscriber subscriber, IReadOnlyList<string> topics, float timeout)
    {
        // Checked here, not at the first step, so a bad call fails at the caller.
        ArgumentNullException.ThrowIfNull(subscriber);
        return Wait(subscriber, TopicList.Copy(topics), timeout);
    }

    private static IEnumerator Wait(Subscriber subscriber, string[] topics, float timeout)
    {
        bool called = false;
        double start = Time.timeAsDouble;
        var chain = subscriber.Subscribe(new SubscribeEvent(topics, () => called = true));
        // A delivery only sets the flag; the wait ends at the next step.
        while (!called && !(timeout > 0 && Time.timeAsDouble + TimeEpsilon >= start + timeout))
        {
            yield return null;
        }
        subscriber.Unsubscribe(chain);
    }
}
