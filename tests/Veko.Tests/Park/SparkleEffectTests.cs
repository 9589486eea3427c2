/*
 * Runs the park's reward routine, tap bursts and rare-sparkle animation inside a ParkUnitWorld,
 * where time moves only when a test steps or advances the host. The first test starts
 * DrawSparkleTapReward on a handler it built, then reads the pop-up, the announced
 * GainRewardAnimParams and the game phase in the order they appear. The burst test goes through
 * Publisher topics and simulated touches, and the frame test drives SparkleTextureChanger
 * directly. GameContext is static, so the tests that set its scene or modal counter put them back
 * in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Main;
using static Brennow.Settings;

namespace Veko.Tests.Park;

/// <summary>The reward shown for a caught sparkle, the tap bursts and the rare sparkle's frames, on the host's clock without a server.</summary>
public sealed class SparkleEffectTests
{
    /// <summary>
    /// PopUpX is null where no pop-up is expected, which goes with an amount of 1 in the table.
    /// EmitX and EmitY lie in a centred space with y upwards: tap (375, 667) is (0, 0), and tap y
    /// 40 gives 667 - 40 = 627, held at 500 for SHOW. BOUND starts 20 left of the pop-up and 120
    /// above the tap, so 627 + 120 = 747 is held at 530. At the side edges wider amounts keep the
    /// pop-up further in: 220 for "12", 180 for "1000".
    /// </summary>
    public sealed record Reward(string Name, int Kind, int Amount, float TapX, float TapY, string Pattern, float? PopUpX, float EmitX, float EmitY);

    // Kind: the amount's place in pkpk, coin, wood, cloth, stone, gum, iron. Taps are screen points of the 750 x 1334 frame.
    public static readonly TheoryData<Reward> Rewards = new()
    {
        new("one coin in the middle rises from the tap", 1, 1, 375, 667, "SHOW", null, 0, 0),
        new("two coins pop up and burst from above", 1, 2, 375, 667, "BOUND", 0, -20, 120),
        new("150 wood at the left edge", 2, 150, 0, 667, "BOUND", -230, -250, 120),
        new("one pkpk near the top stays at 500", 0, 1, 375, 40, "SHOW", null, 0, 500),
        new("five stones near the top burst from at most 530", 4, 5, 375, 40, "BOUND", 0, -20, 530),
        new("twelve irons at the right edge", 6, 12, 750, 667, "BOUND", 220, 200, 120),
        new("1000 gum at the right edge", 5, 1000, 750, 667, "BOUND", 180, 160, 120),
        new("one cloth at the left edge", 3, 1, 0, 667, "SHOW", null, -310, 0),
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_caught_sparkle_shows_its_reward_where_it_was_tapped_and_flies_it_to_the_status_display(Reward r)
    {
        using var world = new ParkUnitWorld();
        // The pop-up is looked up below an object of exactly this name, so the canvas has to exist
        // before the routine starts.
        new GameObject("UI Canvas").AddComponent<Canvas>();
        var handler = new GameObject("Handler").AddComponent<AreaTapHandler>();
        // One array serves as input and expectation: only the slot at Kind is non-zero, so an
        // amount that lands in the wrong field fails the comparison further down.
        var amounts = new int[7];
        amounts[r.Kind] = r.Amount;
        var sparkle = new AreaTapHandler.UserSparkle
        {
            id = 1, take_pkpk_free = amounts[0], take_coin = amounts[1], take_wood = amounts[2], take_cloth = amounts[3],
            take_stone = amounts[4], take_gum = amounts[5], take_iron = amounts[6],
        };
        // Both values are set before the routine starts: the phase is what it must clear at its
        // end, and the false flag stands for a server that has not answered, which keeps it
        // waiting.
        GameContext.gamePhase = GameContext.GP.SparkleTapped;
        handler.apiUserKirakiraCatchFinished = false;
        handler.StartRoutine(handler.DrawSparkleTapReward(sparkle, new Vector2(r.TapX, r.TapY)));

        world.Host.Step();
        var popUp = GameObject.Find("UI Canvas")!.GetComponentInChildren<FriendsRewardView>();
        // Comparing the two null checks covers both directions: a missing pop-up fails, and so
        // does one shown for a single item.
        Assert.Equal(r.PopUpX is null, popUp is null);
        if (popUp is not null)
        {
            Assert.Equal(r.PopUpX!.Value, popUp.transform.localPosition.X, 3);
            Assert.Equal(r.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), popUp.rewardCount!.text);
            // Prepending coin and then pkpk gives the order pkpk, coin, materials, the same as
            // Kind. Kind 4 (stone) therefore picks materialSprites[2].
            Assert.Equal(popUp.materialSprites.Prepend(popUp.coinSprite).Prepend(popUp.pkpkSprite).ElementAt(r.Kind), popUp.rewardImage!.spriteName);
        }
        world.Host.RunUntil(() => world.Log.Count(GainRewardAnimParams.Topic) > 0, 2, "the reward announced");
        // Single also proves that the reward was announced only once.
        var gain = (GainRewardAnimParams)world.Log.Of(GainRewardAnimParams.Topic).Single().Arg1!;
        Assert.Equal((AreaTapHandler.SparkleRewardName, r.Pattern, new Vector3(r.EmitX, r.EmitY, 0)), (gain.name, gain.pattern.ToString(), gain.emitPos));
        Assert.Equal(amounts.Select(a => (long)a), new[] { gain.pkpk, gain.coin, gain.wood, gain.cloth, gain.stone, gain.gum, gain.iron });

        // The pop-up lives 0.55 s; the phase stays until the server has answered.
        world.Host.Advance(0.6);
        Assert.Null(GameObject.Find("UI Canvas")!.GetComponentInChildren<FriendsRewardView>());
        Assert.Equal(GameContext.GP.SparkleTapped, GameContext.gamePhase);
        // Plays the server's answer; two frames are then enough for the routine to notice the flag
        // and reset the phase.
        handler.apiUserKirakiraCatchFinished = true;
        world.Host.Step(2);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
    }

    /// <summary>
    /// Builds the tap effect by hand: the normal burst's particle system sits on the root beside
    /// TapEffect, the sparkle's on a child. The child is named and parented before TapEffect is
    /// added, and its particle system is assigned afterwards. Callers step the host once before
    /// they publish.
    /// </summary>
    private static (TapEffect Effect, ParticleSystem Normal, ParticleSystem Sparkle) TapEffectWithBursts()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var root = new GameObject("TapEffect");
        var normal = root.AddComponent<ParticleSystem>();
        var burst = new GameObject(TapEffect.SparkleObjectName);
        burst.transform.SetParent(root.transform, false);
        var effect = root.AddComponent<TapEffect>();
        effect.sparkleEffectMain = burst.AddComponent<ParticleSystem>();
        return (effect, normal, effect.sparkleEffectMain);
    }

    [Fact]
    public void A_sparkle_burst_keeps_normal_bursts_away_for_0_6_s_and_over_a_modal_touches_burst_by_themselves()
    {
        using var world = new ParkUnitWorld();
        // The scene is static state that outlives this world, so the old value is kept and
        // restored even when an assertion in Bursts throws.
        var scene = GameContext.currentScene;
        GameContext.currentScene = Scene.Main;
        try
        {
            Bursts(world);
        }
        finally
        {
            GameContext.currentScene = scene;
        }
    }

    private static void Bursts(ParkUnitWorld world)
    {
        var (_, normal, sparkle) = TapEffectWithBursts();
        world.Host.Step();

        // The normal burst is requested while the finger is down and its press has had a frame to
        // be seen. The release gets its own frame, so the next touch starts fresh.
        void Touch()
        {
            world.Host.PointerDown(300, 500);
            world.Host.Step();
            Publisher.Publish(TapEffect.DrawNormalTopic);
            world.Host.PointerUp(300, 500);
            world.Host.Step();
        }

        Publisher.Publish(TapEffect.DrawSparkleTopic, new Vector3(1, 2, 0));
        Assert.Equal(TapEffect.DefaultSparkleEmit, sparkle.emittedTotal);
        Assert.Equal(new Vector3(1, 2, TapEffect.EffectZ), sparkle.lastEmitPosition);
        // At 0.5 s the touch falls inside the 0.6 s block and must add nothing. The 0.1 s that
        // follows, with the two frames the touch itself took, brings the second touch past the
        // limit.
        world.Host.Advance(0.5);
        Touch();
        Assert.Equal(0, normal.emittedTotal);
        world.Host.Advance(0.1);
        Touch();
        Assert.Equal(TapEffect.NormalEmit, normal.emittedTotal);

        // Over a modal the park's handler sees no touch; the burst comes all the same, and no sparkle burst is drawn there.
        GameContext.openModalCounter = 1;
        try
        {
            world.Host.PointerDown(300, 500);
            world.Host.Step();
            world.Host.PointerUp(300, 500);
            world.Host.Step();
            // One burst comes from the touch before the modal, the other from this touch, for
            // which no DrawNormalTopic was published.
            Assert.Equal(2 * TapEffect.NormalEmit, normal.emittedTotal);
            Publisher.Publish(TapEffect.DrawSparkleTopic, Vector3.Zero);
            Assert.Equal(TapEffect.DefaultSparkleEmit, sparkle.emittedTotal);
        }
        finally
        {
            GameContext.openModalCounter = 0;
        }
    }

    [Fact]
    public void The_rare_sparkle_s_particles_show_the_next_frame_each_time_the_last_ones_have_died()
    {
        using var world = new ParkUnitWorld();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var main = new GameObject("Main");
        var particles = main.AddComponent<ParticleSystem>();
        // A short life lets each burst die out well within the limit of 2 given to RunUntil below.
        particles.lifetime = 0.5f;
        var changer = main.AddComponent<SparkleTextureChanger>();
        changer.Setup(new SparkleEffectSettings { emit = 3, sequentialNumberOfTexture = 4, sequentialTargetObjectName = "Main" });
        changer.StartParticleCheck();
        // The first burst comes from StartParticleCheck itself, before the host has run a frame,
        // and shows tile 0.
        Assert.Equal((3, 0), (particles.emittedTotal, particles.textureSheetAnimation.Tile));

        var frames = new List<int>();
        for (int burst = 0; burst < 4; burst++)
        {
            // The total only grows, so passing the remembered value marks a new burst, and the
            // tile read right after it belongs to that burst.
            int emitted = particles.emittedTotal;
            world.Host.RunUntil(() => particles.emittedTotal > emitted, 2, "the next burst");
            frames.Add(particles.textureSheetAnimation.Tile);
        }
        // Tile 0 was used by the first burst, so four more give 1, 2, 3 and then wrap to 0, as
        // four textures are set.
        Assert.Equal([1, 2, 3, 0], frames);

        main.SetActive(false);
        int total = particles.emittedTotal;
        // Four particle lifetimes pass, long enough for a changer that was still running to emit
        // again.
        world.Host.Advance(2);
        Assert.Equal(total, particles.emittedTotal);
    }
}
