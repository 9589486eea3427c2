/*
 * Checks what follows when the avatar shares a cell with a body tagged as an obstacle: sound, time
 * penalty, knock-down, recovery and invincibility, and also the speed a combo level gives. The
 * tests build a PlayerRig, place bodies relative to the avatar's starting cell, run the host by
 * frames or seconds, and read the recorded topics. The Unplayable or TimePenalty topic marks the
 * moment of the hit, and waits are measured from there. Settings, GameContext and the Publisher
 * are static, so the tests and the player code work on the same values.
 */
using System.Numerics;
using Engine;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class HitTests
{
    private static int Damage(PlayerRig rig) => rig.Sounds(Veko.Audio.SE.AttractionDamage);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_knocks_down_costs_time_once_and_puts_the_avatar_back_on_its_last_cell(bool stepping)
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.3f);
        Settings.game.damagePenaltySec = 3;
        Vector2 start = rig.Cell;
        // The left cell holds an obstacle in both cases. When stepping, the avatar runs into it;
        // otherwise a second body placed on its own cell makes the hit while it stands still.
        rig.World.Body((int)start.X - 1, (int)start.Y, "Default", Tags.Obstacle);
        if (stepping) rig.Player.MoveLeft();
        else rig.World.Body((int)start.X, (int)start.Y, "Default", Tags.Obstacle);
        rig.World.Host.RunUntil(() => rig.Topics.Count(AttractionTopic.Unplayable) > 0, 2, "hit");
        double hit = rig.World.Host.Now;
        Assert.Equal(Layers.PlayerInvincible, rig.Player.movingRoot!.gameObject.layer);
        Assert.True(GameContext.attractionGameOver && GameContext.attractionDeadEnd);
        rig.Settle();
        double back = rig.World.Host.Now - hit;
        // The bounds lie on half frames of 1/60 s: 1.2167 and 1.2333 s pass, while 1.2 and 1.25 s
        // fail, so no exact comparison of doubles is needed.
        Assert.InRange(back, 1.2 + 0.5 / 60, 1.2 + 2.5 / 60); // 1.2 s and the frame the knock-down waits first
        Assert.Equal(start, rig.Cell);
        // Cell is the logical place and movingRoot the drawn one. A step broken off by the hit
        // could leave the two apart, so both are compared with the start.
        Assert.Equal(rig.World.Tile.GetPosByIndex((int)start.X, (int)start.Y), rig.Player.movingRoot.position);
        Assert.Equal(1, Damage(rig));
        Assert.Equal([3f], rig.Topics.Of(AttractionTopic.TimePenalty).Select(e => (float)e.Arg1!).ToList());
        Assert.True(rig.Player.leftStand!.gameObject.activeSelf);
        Assert.False(rig.Player.leftSit!.gameObject.activeSelf);

        // invincible for good: touching a hazard again does nothing
        rig.World.Body((int)start.X, (int)start.Y, "Default", Tags.Obstacle);
        // The obstacle placed first still stands in the left cell, so this step goes from one
        // hazard into another, and both counts must stay at one.
        rig.Player.MoveLeft();
        rig.World.Host.Advance(3);
        Assert.Equal(1, Damage(rig));
        Assert.Equal(1, rig.Topics.Count(AttractionTopic.TimePenalty));
        Assert.True(rig.Player.canControl);
    }

    [Fact]
    public void A_hit_during_a_wall_shake_keeps_control_away_until_the_recovery()
    {
        using var rig = new PlayerRig();
        Vector2 start = rig.Cell;
        rig.World.Body((int)start.X - 1, (int)start.Y, "AT_Wall", "Untagged");
        // Taken before the shake starts, so the comparison at the end shows that no offset of the
        // shake is left on the figure.
        Vector3 place = rig.Player.leftStand!.transform.localPosition;
        rig.Player.MoveLeft();
        rig.World.Host.Step(2);
        Assert.True(rig.Player.tweening);
        rig.World.Body((int)start.X, (int)start.Y, "Default", Tags.Obstacle);
        rig.World.Host.RunUntil(() => rig.Topics.Count(AttractionTopic.TimePenalty) > 0, 2, "hit");
        double hit = rig.World.Host.Now;
        rig.Settle();
        // Counted from the penalty. If the end of the shake gave control back, the avatar would
        // settle well before the knock-down's time had passed.
        Assert.True(rig.World.Host.Now - hit > 1.1);
        Assert.Equal(place, rig.Player.leftStand.transform.localPosition);
        Assert.Equal(start, rig.Cell);
    }

    [Fact]
    public void A_time_up_during_the_knock_down_leaves_the_avatar_seated_and_asks_for_a_screenshot()
    {
        using var rig = new PlayerRig();
        Vector2 start = rig.Cell;
        rig.World.Body((int)start.X, (int)start.Y, "Default", Tags.Obstacle);
        rig.World.Host.RunUntil(() => rig.Topics.Count(AttractionTopic.Unplayable) > 0, 2, "hit");
        // Time runs out after the hit but before the recovery. The 3 s that follow are longer than
        // the knock-down, so a seated avatar then means that the recovery was called off, not that
        // it is still to come.
        Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        rig.World.Host.Advance(3);
        Assert.False(rig.Player.canControl);
        Assert.True(rig.Player.leftSit!.gameObject.activeSelf);
        Assert.False(rig.Player.leftStand!.gameObject.activeSelf);
        Assert.Equal(1, rig.Topics.Count(AttractionTopic.ScreenShotRequest));
    }

    [Fact]
    public void The_hold_flick_scheme_moves_the_avatar_again_after_the_first_hit()
    {
        using var rig = new PlayerRig(p => { p.moveSec = 0.1f; p.inputThrottle = 0.01f; p.precedeInputBuffer = 2; });
        var area = new GameObject("TouchArea");
        var scheme = rig.Player.gameObject.AddComponent<FlickPlayerController2>();
        scheme.touchArea = area;
        scheme.enableInputBuffer = true;
        // The area is created empty and gets its FlickHandler from the scheme, so touchArea must
        // be set and a frame run before the handler is looked up.
        rig.World.Host.Step();
        FlickHandler flicks = area.GetComponent<FlickHandler>()!;
        Vector2 start = rig.Cell;
        rig.World.Body((int)start.X, (int)start.Y, "Default", Tags.Obstacle);
        rig.World.Host.RunUntil(() => rig.Topics.Count(AttractionTopic.Unplayable) > 0, 2, "hit");
        InputTests.Flick(flicks, new Vector2(-100, 0));
        rig.Settle();
        rig.World.Host.Step(2);
        Assert.Equal(start, rig.Cell); // blocked while knocked down
        InputTests.Flick(flicks, new Vector2(-100, 0));
        rig.World.Host.Advance(0.5);
        Assert.Equal(start + new Vector2(-1, 0), rig.Cell);
    }

    [Fact]
    public void A_level_up_sets_the_speed_and_plays_the_marks_unless_the_run_is_a_dead_end()
    {
        using var rig = new PlayerRig();
        var level = new ComboLevel { playerSpeedRate = 1.5f };
        Settings.effect = new GameEffector { AddPlayerSpeedRate = 0.25f };
        Tellun.Publisher.Publish(AttractionTopic.ComboLevelChanged, new ComboGaugeInfo { levelInfo = level }, true);
        // The two rates add up: 1.5 + 0.25 = 1.75. Multiplying by 1 + 0.25 would give 1.875.
        Assert.Equal(1.75f, rig.Player.speedRate);
        rig.World.Host.Step();
        Assert.True(rig.Player.speedUpEffectLetter!.activeSelf);
        Assert.True(rig.Player.speedUpEffectAura!.activeSelf);
        rig.World.Host.Advance(1.3);
        Assert.False(rig.Player.speedUpEffectLetter.activeSelf);
        Assert.False(rig.Player.speedUpEffectAura.activeSelf);
        Assert.Equal(new Vector3(2, 2, 1), rig.Player.speedUpEffectAura.transform.localScale);

        // The marks have gone out by now, so the same level published again would light them if
        // the dead end did not hold them back.
        GameContext.attractionDeadEnd = true;
        Tellun.Publisher.Publish(AttractionTopic.ComboLevelChanged, new ComboGaugeInfo { levelInfo = level }, true);
        rig.World.Host.Step(2);
        Assert.False(rig.Player.speedUpEffectLetter.activeSelf);
        Assert.False(rig.Player.speedUpEffectAura.activeSelf);
        // The effector is static, so the extra 0.25 would otherwise carry over to whatever reads
        // it next.
        Settings.effect = new GameEffector();
    }
}
