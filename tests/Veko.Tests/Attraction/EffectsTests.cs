/*
 * Tests the attraction's visual effects by publishing the game's topics and looking at what
 * appears: score pop-ups, particle bursts, coin and material icons, and the start and time-up
 * labels. Rig builds an Effects component with hand-made templates inside an AttractionWorld,
 * whose host supplies the clock. The effects draw copies from pools and return them when their run
 * ends, so the tests check pool counts both during and after a run.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class EffectsTests
{
    /// <summary>
    /// Builds the objects an Effects component refers to. Dispose the rig after each test, since
    /// that also disposes the world and its host.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            World = new AttractionWorld();
            Holder = new GameObject("WorldEffects");
            var go = new GameObject("Effects");
            // The object stays inactive until every field is set, so the component does not start
            // up with missing templates.
            go.SetActive(false);
            Effects = go.AddComponent<Effects>();
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            Effects.canvasRect = (RectTransform)canvas.transform;
            Effects.startLabel = new GameObject("StartLabel");
            Effects.startLabel.AddComponent<Image>();
            new GameObject("Text").transform.SetParent(Effects.startLabel.transform, false);
            Effects.timeupLabel = new GameObject("TimeUpLabel");
            new GameObject("Text").transform.SetParent(Effects.timeupLabel.transform, false);
            Effects.scoreGetText = new GameObject("ScoreGet");
            Effects.scoreGetText.transform.SetParent(canvas.transform, false);
            Effects.scoreGetText.AddComponent<Text>();
            Effects.scoreGetParticle = new GameObject("Burst");
            Effects.scoreGetParticle.transform.SetParent(Holder.transform, false);
            // The particle system sits on a child with this name, not on the burst object itself,
            // which is why a burst's position is later read from the parent.
            var main = new GameObject(Effects.ParticleMainName);
            main.AddComponent<ParticleSystem>();
            main.transform.SetParent(Effects.scoreGetParticle.transform, false);
            Effects.coinGetEffect = new GameObject("Coin");
            Effects.materialGetEffect = new GameObject("Material");
            Effects.materialGetEffect.transform.SetParent(Holder.transform, false);
            Effects.materialGetEffect.AddComponent<SpriteRenderer>();
            Effects.materialGetEffect.AddComponent<MaterialSprite>().sprites = ["m1", "m2", "m3"];
            // the world templates sit hidden in the scene
            Effects.scoreGetParticle.SetActive(false);
            Effects.coinGetEffect.SetActive(false);
            Effects.materialGetEffect.SetActive(false);
            go.SetActive(true);
        }

        public AttractionWorld World { get; }
        public Effects Effects { get; }
        /// <summary>Where the world effects' copies hang.</summary>
        public GameObject Holder { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The sum is cut, not rounded: 1.5 + 2 = 3.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 3)]
    [InlineData(1.5f, 3)]
    [InlineData(2f, 4)]
    public void A_burst_has_rate_plus_two_particles_truncated(float rate, int count) => Assert.Equal(count, Effects.BurstCount(rate));

    [Fact]
    public void A_bun_pops_up_its_score_and_bursts_at_its_place()
    {
        using var rig = new Rig();
        Tellun.Publisher.Publish(AttractionTopic.ItemScoreGot, new ItemGetInfo { score = 15, rate = 1.5f, position = new Vector3(10, 20, 0) });
        rig.World.Host.Step();
        Assert.Empty(rig.World.Errors);
        // The template and the waiting copies are inactive, so the single active text is the
        // pop-up in use.
        Text pop = rig.Effects.scoreGetText!.transform.parent!.gameObject.GetComponentsInChildren<Text>().Single(t => t.gameObject.activeInHierarchy);
        Assert.Equal("+15", pop.text);
        ParticleSystem burst = rig.Holder.GetComponentsInChildren<ParticleSystem>().Single(p => p.gameObject.activeInHierarchy);
        Assert.Equal(3, burst.emittedTotal);
        Assert.Equal(new Vector3(10, 20, 0), burst.transform.parent!.position);
        rig.World.Host.Advance(1.5);
        Assert.False(pop.gameObject.activeSelf);
        // The pop-up has gone back, so the pool is at its full ten again.
        Assert.Equal(10, rig.Effects.scoreTextPool!.Count);
    }

    [Fact]
    public void Eleven_buns_at_once_use_the_ten_pooled_pop_ups_and_one_new_one_which_is_pooled_after()
    {
        using var rig = new Rig();
        for (int i = 0; i < 11; i++)
            Tellun.Publisher.Publish(AttractionTopic.ItemScoreGot, new ItemGetInfo { score = i, rate = 1, position = default });
        rig.World.Host.Step();
        // The ten waiting pop-ups are all out and the eleventh had to be made, so the pool is
        // empty but not short.
        Assert.Equal(0, rig.Effects.scoreTextPool!.Count);
        rig.World.Host.Advance(1.5);
        // The extra copy is kept as well, so the pool grows from ten to eleven.
        Assert.Equal(11, rig.Effects.scoreTextPool.Count);
        Assert.Equal(11, rig.Effects.particlePool!.Count);
    }

    [Theory]
    [InlineData(1.0, true)]   // during the label: it goes at once
    [InlineData(-1.0, false)] // before the start line: the hidden label is left alone
    public void A_hit_removes_the_start_label_only_once_it_was_started(double after, bool started)
    {
        using var rig = new Rig();
        if (started) Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        // The sign only marks the case as before the start line; its size is the time that passes,
        // and the started flag decides whether the label was shown.
        rig.World.Host.Advance(Math.Abs(after));
        Assert.Equal(started, rig.Effects.startLabel!.activeSelf);
        Tellun.Publisher.Publish(AttractionTopic.TimePenalty, 3f);
        Assert.False(rig.Effects.startLabel.activeSelf);
        // Longer than the label's whole run, so an animation still going after the hit would have
        // had time to show it again.
        rig.World.Host.Advance(3);
        Assert.False(rig.Effects.startLabel.activeSelf);
    }

    [Fact]
    public void The_start_label_leaves_after_its_run_and_the_time_up_label_stays()
    {
        using var rig = new Rig();
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        // Together with the next step this brackets the label's run: still shown at 2.5 s, gone by
        // 2.9 s.
        rig.World.Host.Advance(2.5);
        Assert.True(rig.Effects.startLabel!.activeSelf);
        rig.World.Host.Advance(0.4);
        Assert.False(rig.Effects.startLabel.activeSelf);
        Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        rig.World.Host.Advance(3);
        Assert.True(rig.Effects.timeupLabel!.activeSelf);
        // The text child must have settled at its normal size once its animation is over.
        Assert.Equal(Vector3.One, rig.Effects.timeupLabel.transform.GetChild(0).localScale);
    }

    [Fact]
    public void Coins_and_materials_rise_as_icons_and_a_material_shows_its_picture()
    {
        using var rig = new Rig();
        Tellun.Publisher.Publish(AttractionTopic.MaterialGot, new MaterialGetInfo { id = 2, position = new Vector3(5, 5, 0) });
        Tellun.Publisher.Publish(AttractionTopic.CoinGot, new Vector3(1, 1, 0));
        // Late enough for the icons to have risen, early enough for them to be still out of their
        // pools.
        rig.World.Host.Advance(1.25);
        // One of the five pooled coins is in use, which leaves four.
        Assert.Equal(4, rig.Effects.coinPool!.Count);
        SpriteRenderer icon = rig.Holder.GetComponentsInChildren<MaterialSprite>().Single(m => m.gameObject.activeInHierarchy).GetComponent<SpriteRenderer>()!;
        // Material ids count from one, so id 2 shows the second picture.
        Assert.Equal("m2", icon.spriteName);
        // The icon started at a height of 5, so it has risen by 150.
        Assert.Equal(155f, icon.transform.position.Y, 1);
        rig.World.Host.Advance(0.3);
        Assert.Equal(5, rig.Effects.coinPool.Count);
        Assert.Equal(5, rig.Effects.materialPool!.Count);
    }
}
