/*
 * Plays a short run with key presses on a laid playfield, with the real player, timer and scorer
 * working together through published topics. It checks that crossing the start line, scoring and
 * time up follow from play itself, and that the player can no longer move afterwards.
 */
using Engine;
using Engine.Input;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class RunTests
{
    [Fact]
    public void A_short_run_on_the_laid_playfield_starts_at_the_start_line_scores_rows_and_ends_once()
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.1f, field: true);
        Settings.effect = new GameEffector();
        GameObject go = rig.Player.gameObject;
        go.AddComponent<KeyPlayerController>();
        var timer = new GameObject("GameTimer").AddComponent<GameTimer>();
        var scorer = new GameObject("Scorer").AddComponent<Scorer>();
        scorer.Initialize(1, null);
        timer.Initilize(3);
        rig.World.Host.Step();

        // At most 60 turns of 0.1 s, or 6 s, for a 3 s countdown that begins only at the start
        // line; the bound stops a broken timer from looping forever.
        for (int i = 0; i < 60 && rig.Topics.Count(AttractionTopic.TimeUp) == 0; i++)
        {
            rig.World.Host.PressKey(KeyCode.Down);
            rig.World.Host.Advance(0.1);
        }
        rig.World.Host.Advance(1);
        // Read after a further second so that a hop under way at time up has landed. The key press
        // that follows must leave the row unchanged.
        int rowAtEnd = (int)rig.Cell.Y;
        rig.World.Host.PressKey(KeyCode.Down);
        rig.World.Host.Advance(1);

        Assert.Equal(1, rig.Topics.Count(AttractionTopic.OverStartLine));
        Assert.True(rig.Topics.Count(AttractionTopic.MaxReachUpdated) > 0);
        Assert.True(scorer.score > 0);
        Assert.Equal(scorer.score, (long)rig.Topics.Of(AttractionTopic.ScoreUpdated).Last().Arg1!);
        List<string> run = rig.Topics.Topics("Attraction.");
        int end = run.IndexOf(AttractionTopic.TimeUp);
        // The slice holds the time-up topic and the two before it, so no other Attraction topic
        // may come between them.
        Assert.Equal([AttractionTopic.ScreenShotRequest, AttractionTopic.Unplayable, AttractionTopic.TimeUp], run[(end - 2)..(end + 1)]);
        Assert.Equal(1, rig.Topics.Count(AttractionTopic.TimeUp));
        Assert.Null(go.GetComponent<KeyPlayerController>());
        Assert.Equal(rowAtEnd, (int)rig.Cell.Y);
        Assert.Equal(Layers.PlayerInvincible, rig.Player.movingRoot!.gameObject.layer);
        Assert.Empty(rig.World.Errors);
    }
}
