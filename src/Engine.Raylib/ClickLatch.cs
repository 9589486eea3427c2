namespace Engine.Raylib;

/// <summary>
/// Decides, once a frame, whether the left button is down for the game. raylib only knows the button's
/// state after each event poll, so a press released within the same poll (a touchpad tap, a synthetic
/// click) leaves no trace there; a watcher of the raw button events counts such presses. A press the
/// watcher saw but raylib never showed is delivered as a click: down for one frame, up for the next.
/// A press both saw counts once; while raylib shows the button down its state is used as it is.
/// </summary>
public sealed class ClickLatch
{
    /// <summary>Lost clicks kept at most: enough for a double click, never a burst.</summary>
    public const int MaxOwed = 2;

    /// <summary>Presses the watcher reported while the button may still be held; raylib may show them next frame.</summary>
    private int waiting;
    /// <summary>Presses raylib did not show: each is delivered as a click.</summary>
    private int owed;
    /// <summary>How many frames a press raylib showed first waits for the watcher's report of it.</summary>
    public const int CreditFrames = 30;

    /// <summary>
    /// Presses raylib showed before the watcher reported them; each matches a later report. The watcher
    /// reads on a thread of its own, so on a busy machine its report can come frames after raylib's.
    /// </summary>
    private int credit;
    private int creditAge;
    private bool raylibWasDown, upDue;

    /// <summary>
    /// Whether the button is down this frame, given the presses and releases of button 1 the watcher saw
    /// since the last frame and whether raylib reports the button down.
    /// </summary>
    public bool Next(int presses, int releases, bool raylibDown)
    {
        var matched = Math.Min(presses, credit);
        var fresh = presses - matched;
        credit -= matched;
        // A report that never comes (the watcher stopped) must not swallow later clicks.
        if (credit > 0 && ++creditAge > CreditFrames) credit = 0;
        var raylibPressed = raylibDown && !raylibWasDown;
        raylibWasDown = raylibDown;

        if (raylibDown)
        {
            if (raylibPressed && fresh == 0 && waiting == 0 && owed == 0)
            {
                credit = Math.Min(MaxOwed, credit + 1);
                creditAge = 0;
            }
            var interrupted = upDue && raylibPressed;
            // Other presses reported with a held button belong to the hold.
            waiting = 0;
            owed = 0;
            if (!interrupted) return true;
            // The game still has to see the click's release: up now, this press from the next frame on.
            upDue = false;
            owed = 1;
            return false;
        }

        owed = Math.Min(MaxOwed, owed + waiting);
        waiting = 0;
        // Released as well as pressed since the last frame: raylib cannot show it any more, so it is lost now.
        // Otherwise raylib may simply not have polled the press yet; it gets one frame.
        if (releases >= fresh) owed = Math.Min(MaxOwed, owed + fresh);
        else waiting = fresh;

        if (upDue)
        {
            upDue = false;
            return false;
        }
        if (owed == 0) return false;
        owed--;
        upDue = true;
        return true;
    }
}
