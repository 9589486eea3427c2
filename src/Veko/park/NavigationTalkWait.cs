using System.Collections;
using Engine;

namespace Veko.Main;

/// <summary>
/// Waiting for the guide's talk to close. A talk that never starts (no guide service, or a start
/// refused) would hold the waiter for ever, and with it taps, leave checks and polling: the wait ends
/// when no opening was seen within <see cref="StartLimitSeconds"/> of real time.
/// </summary>
public static class NavigationTalkWait
{
    public const float StartLimitSeconds = 3f;

    public static IEnumerator Until(Func<bool> closed, Func<bool> opened)
    {
        float since = Time.realtimeSinceStartup;
        while (!closed())
        {
            if (!opened() && Time.realtimeSinceStartup - since > StartLimitSeconds)
            {
                Log.Warning("the guide's talk did not start; the presentation goes on without it");
                yield break;
            }
            yield return null;
        }
    }
}
