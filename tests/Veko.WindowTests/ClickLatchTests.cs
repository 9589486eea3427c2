using Engine.Raylib;

namespace Veko.WindowTests;

/// <summary>The left button as the game sees it, from raylib's state and the raw watcher's counts.</summary>
public class ClickLatchTests
{
    /// <summary>
    /// Each frame is "presses releases raylib" (raylib '+' when it reports the button down); the result is
    /// '#' for a frame the game sees the button down, '.' for up.
    /// </summary>
    [Theory]
    [InlineData("11- 00- 00-", "#..")]                          // pressed and released within one poll: a click
    [InlineData("10- 01- 00-", ".#.")]                          // the release came before raylib's next poll
    [InlineData("10+ 00+ 00+ 01- 00-", "###..")]                // a press both saw, held and dragged: unchanged
    [InlineData("10- 00+ 00+ 01- 00-", ".##..")]                // the watcher saw the press a poll before raylib
    [InlineData("00+ 11- 00- 00-", "#...")]                     // raylib showed a short press before the watcher reported it
    [InlineData("00+ 00- 00- 11- 00-", "#....")]                // ...and when the watcher's report comes frames later
    [InlineData("00+ 00- 11- 00+ 00- 11- 00-", "#..#...")]      // two such presses, each reported late, count once each
    [InlineData("22- 00- 00- 00- 00-", "#.#..")]                // a double click within one poll stays two clicks
    [InlineData("55- 00- 00- 00- 00- 00-", "#.#...")]           // a burst is not replayed
    [InlineData("11- 10+ 00+ 01- 00-", "#.#..")]                // a lost click, then a held press: both seen, in order
    [InlineData("10+ 11+ 01- 00- 00-", "##...")]                // released and pressed within one hold: still one hold
    [InlineData("00- 00- 00+ 00- 00-", "..#..")]                // no watcher (nothing counted): raylib's state as it is
    public void Clicks_lost_between_polls_come_back_once_and_held_presses_stay_as_they_are(string frames, string expected)
    {
        var latch = new ClickLatch();
        var seen = string.Concat(frames.Split(' ').Select(f => latch.Next(f[0] - '0', f[1] - '0', f[2] == '+') ? '#' : '.'));
        Assert.Equal(expected, seen);
    }
}
