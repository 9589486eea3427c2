/*
 * Checks how the speaking character is marked: the gray-out controller tints the others grey and
 * the jump controller makes the speaker hop. Each test builds a Stage, which attaches both
 * controllers to a TalkEngineRig's engine, plays three characters followed by its own pages, and
 * advances the host's clock to chosen moments of the fade and hop. Tint and height are read from
 * each character's default object. The hop's curve is also checked alone, as plain arithmetic.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenario;
using Veko.Collection;

namespace Veko.Tests.Collection;

public class SpeakerHighlightTests
{
    private static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f, 1);

    private sealed class Stage : IDisposable
    {
        public readonly TalkEngineRig Rig = new();
        public readonly CustomAdvCharacterGrayOutController GrayOut;
        public readonly AdvCharacterJumpController Jump;

        /// <summary>
        /// The engine and the test's own settings are put in place before the first host step, so
        /// the controllers are never stepped with the defaults a test means to replace.
        /// </summary>
        public Stage(Action<CustomAdvCharacterGrayOutController, AdvCharacterJumpController>? set = null)
        {
            var go = new GameObject("Controllers");
            GrayOut = go.AddComponent<CustomAdvCharacterGrayOutController>();
            Jump = go.AddComponent<AdvCharacterJumpController>();
            GrayOut.engine = Rig.Engine;
            Jump.engine = Rig.Engine;
            set?.Invoke(GrayOut, Jump);
            Rig.Host.Step();
        }

        public ColorF Tint(string name) => Layer(name).DefaultObject!.GetComponent<ScenarioColorEffect>()!.color;

        public float Height(string name) => Layer(name).DefaultObject!.transform.localPosition.Y;

        public ScenarioCharacterLayer Layer(string name) => Rig.Engine.CharacterManager.Find(name)!;

        /// <summary>
        /// The characters come first because the controllers act on the layers these rows create.
        /// Their rows carry no text, so the scenario runs on to the first given page without a
        /// click.
        /// </summary>
        public void Play(params string[] pages) => Rig.Play(
        [
            """{ "Command": "Character", "Arg1": "panda", "Arg3": "-1" }""",
            """{ "Command": "Character", "Arg1": "lion", "Arg3": "1" }""",
            """{ "Command": "Character", "Arg1": "tiger", "Arg3": "0" }""",
            .. pages,
        ]);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A known speaker is matched by the character's name, not the displayed one. The displayed
    /// name "QQQ" lights all three and makes them hop, whoever is named as speaker. An empty or
    /// unknown speaker lights nobody, so all turn grey.
    /// </summary>
    public static TheoryData<string, string, bool[], bool[]> Lines => new()
    {
        // speaker, displayed name, lit (panda, lion, tiger), hops (panda, lion, tiger)
        { "panda", "レッサーパンダ", [true, false, false], [true, false, false] },
        { "lion", "QQQ", [true, true, true], [true, true, true] },
        { "", "", [false, false, false], [false, false, false] },
        { "nobody", "だれか", [false, false, false], [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_speaker_is_lit_white_and_hops_while_the_others_turn_grey_over_the_fade(string speaker, string name, bool[] lit, bool[] hops)
    {
        using var stage = new Stage();
        stage.Play($$"""{ "Arg1": "{{speaker}}", "Arg2": "{{name}}", "Text": "やあ" }""");
        string[] who = ["panda", "lion", "tiger"];

        stage.Rig.Host.Advance(0.1);
        for (int i = 0; i < who.Length; i++)
        {
            var tint = stage.Tint(who[i]);
            // Grey is 0.5 and white is 1, so a red value between 0.55 and 0.95 shows a fade under
            // way, neither finished nor still to begin.
            if (lit[i]) Assert.Equal(ColorF.White, tint);
            else Assert.InRange(tint.R, 0.55f, 0.95f);
        }
        stage.Rig.Host.Advance(0.075);
        // At 0.175 s the hop is near its top, so a hopping character must be above 25 but not
        // above JumpHeight, while the others have not moved at all.
        for (int i = 0; i < who.Length; i++)
            Assert.True(hops[i] ? stage.Height(who[i]) is > 25 and <= AdvCharacterJumpController.JumpHeight : stage.Height(who[i]) == 0, who[i]);

        // By 0.425 s both effects are over: tints have reached their end values, and height and
        // scale are back at rest.
        stage.Rig.Host.Advance(0.25);
        for (int i = 0; i < who.Length; i++)
        {
            Assert.Equal(lit[i] ? ColorF.White : Grey, stage.Tint(who[i]));
            Assert.Equal(0, stage.Height(who[i]));
            Assert.Equal(1, stage.Layer(who[i]).DefaultObject!.transform.localScale.X, 1e-4f);
        }
    }

    [Fact]
    public void Settings_change_who_is_lit_and_how()
    {
        // The flag is added to the default mask, so the other lighting rules stay on. A page with
        // no speaker then leaves the characters white, where the default would grey them.
        using var textOnly = new Stage((g, j) => { g.Mask |= CustomAdvCharacterGrayOutController.LightingMask.NoChanageIfTextOnly; });
        textOnly.Play("""{ "Text": "ナレーション" }""");
        textOnly.Rig.Host.Advance(0.3);
        Assert.Equal(ColorF.White, textOnly.Tint("lion"));

        // Being listed only spares a character from the grey. The tiger is not the speaker, so it
        // stays on the ground at 0.17 s, when a hop would be well up.
        using var listed = new Stage((g, j) => g.NoGrayoutCharacters = ["tiger"]);
        listed.Play("""{ "Arg1": "panda", "Text": "やあ" }""");
        listed.Rig.Host.Advance(0.17);
        Assert.Equal(0, listed.Height("tiger"));
        listed.Rig.Host.Advance(0.2);
        Assert.Equal(ColorF.White, listed.Tint("tiger"));
        Assert.Equal(Grey, listed.Tint("lion"));

        // Zero durations must not divide or wait: the grey is there after a single step, and no
        // hop is seen at the moment when the usual one is near its top.
        using var instant = new Stage((g, j) => { g.FadeTime = 0; j.JumpTime = 0; });
        instant.Play("""{ "Arg1": "panda", "Text": "やあ" }""");
        instant.Rig.Host.Step();
        Assert.Equal(Grey, instant.Tint("lion"));
        instant.Rig.Host.Advance(0.17);
        Assert.Equal(0, instant.Height("panda"));
    }

    [Fact]
    public void Mask_zero_switches_the_controllers_off_and_restores_the_tint_once_at_the_next_page()
    {
        using var stage = new Stage();
        stage.Play("""{ "Arg1": "panda", "Text": "いち" }""", """{ "Arg1": "lion", "Text": "に" }""", """{ "Arg1": "lion", "Text": "さん" }""");
        stage.Rig.Host.Advance(0.3);
        Assert.Equal(Grey, stage.Tint("lion"));
        // The masks are cleared while the first page still shows and the lion is grey. The click
        // then brings the second page, where the lion speaks: it must turn white again but not
        // hop, and the panda must not be greyed in its place.
        stage.GrayOut.Mask = 0;
        stage.Jump.Mask = 0;
        stage.Rig.Host.Click(5, 5);
        stage.Rig.Host.Advance(0.3);
        Assert.Equal("に", stage.Rig.Engine.Page.TextData);
        Assert.Equal(ColorF.White, stage.Tint("lion"));
        Assert.Equal(ColorF.White, stage.Tint("panda"));
        Assert.Equal(0, stage.Height("lion"));
    }

    /// <summary>
    /// The input is doubled and folded back at 1, which makes a straight rise and fall: 0.25 gives
    /// 0.5, while 0.75 gives 1.5 and folds to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1, 0)]
    public void The_hop_rises_to_the_top_at_half_time_and_back(float fraction, float height) =>
        Assert.Equal(height, AdvCharacterJumpController.PingPong(2 * fraction, 1), 1e-5f);
}
