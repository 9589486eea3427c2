using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// The prologue, however its entry was tapped: watched untouched to its end, then the player is back on the screen
/// it was started from, and the account holds all it held.
/// </summary>
internal sealed partial class RobotPlayer
{
    private (long Player, long Coin, long Toys, int Friends, int Areas, long Level, string Name, Scene From)? beforePrologue;
    private readonly HashSet<long> prologueFrames = new();
    private long prologueLength;

    /// <summary>A tap on the prologue's entry: what the account holds is noted, to be found again once it has played.</summary>
    private void PrologueTapped()
    {
        // An account the robot's own fault made the server forget has nothing to keep.
        if (AccountGone) return;
        var p = StoredPlayer;
        beforePrologue = (DataCache.UserId, p.Coin, p.Toys.Values.Sum(), p.Friends.Count, p.Areas.Count, p.Level, p.Name, GameContext.currentScene);
        prologueFrames.Clear();
        prologueLength = 0;
    }

    /// <summary>After a tap on the prologue's entry: the prologue watched, as a step of the walk; false when the tap did not take (the entry's guard).</summary>
    private bool PrologueStep()
    {
        if (beforePrologue is null) return false;
        // A player the server forgot right after the tap is gone with its prologue: the new start's movie is no prologue of it.
        if (beforePrologue.Value.Player != DataCache.UserId)
        {
            beforePrologue = null;
            prologueFrames.Clear();
            return false;
        }
        // The movie may have played to its end while the last step settled.
        if (GameContext.currentScene == Scene.OpeningMovie || prologueFrames.Count > 0)
        {
            WatchThePrologue();
            return true;
        }
        beforePrologue = null;
        return false;
    }

    /// <summary>Each frame of the prologue: which of the movie's pictures were shown.</summary>
    private void PrologueFrame()
    {
        if (beforePrologue is null || GameContext.currentScene != Scene.OpeningMovie
            || ScreenReader.All<OpeningMovieSceneController>().FirstOrDefault()?.videoPlayer is not { } player || player.frame < 0) return;
        prologueFrames.Add(player.frame);
        prologueLength = (long)player.frameCount;
    }

    /// <summary>The prologue watched to its end, untouched; then the player is back where it was, and nothing is lost.</summary>
    private void WatchThePrologue()
    {
        var before = beforePrologue!.Value;
        Note("watch the prologue");
        Run(() => GameContext.currentScene != Scene.OpeningMovie, 120, "the prologue's end");
        beforePrologue = null;
        // The frames advance with game time; one picture may pass between two frames of the game, but not half the movie.
        if (prologueLength == 0 || prologueFrames.Max() < prologueLength - 1 || prologueFrames.Count < prologueLength / 2)
            throw Fail($"the prologue ended having shown {prologueFrames.Count} of its {prologueLength} pictures, up to {(prologueFrames.Count == 0 ? -1 : prologueFrames.Max())}");
        prologueFrames.Clear();
        // The park may first present what came meanwhile: the player closes what it shows.
        double nextTap = Now + 1;
        Run(() =>
        {
            bool back = GameContext.currentScene == before.From && (before.From != Scene.Main || watch.ParkStarted) && (watch.Quiet() || watch.AwaitingPlayer());
            if (!back && GameContext.currentScene == before.From && watch.AwaitingPlayer() && Now >= nextTap)
            {
                TapAnyControl();
                nextTap = Now + 1;
            }
            // A fault that took effect meanwhile leads elsewhere (its error screens, a reload): its own checks hold the account.
            return back || AccountGone || FaultActive;
        }, 60, "the screen the prologue was started from");
        if (AccountGone || FaultActive) return;
        var p = StoredPlayer;
        if (p.Coin < before.Coin || p.Toys.Values.Sum() < before.Toys || p.Friends.Count < before.Friends || p.Areas.Count < before.Areas || p.Level < before.Level
            || p.Name != before.Name)
            throw Fail($"the prologue lost part of the account: coins {before.Coin} → {p.Coin}, toys {before.Toys} → {p.Toys.Values.Sum()}, "
                + $"friends {before.Friends} → {p.Friends.Count}, areas {before.Areas} → {p.Areas.Count}, level {before.Level} → {p.Level}, name '{before.Name}' → '{p.Name}'");
        if (!GameContext.CheckTutorialIsEnd()) throw Fail("after the prologue the park asks for its tutorial again");
        if (DataCache.User?.name != p.Name) throw Fail($"after the prologue the client holds the name '{DataCache.User?.name}', the server '{p.Name}'");
        Roads.Count("prologue");
    }
}
