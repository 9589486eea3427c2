/*
 * Checks how rich-text colour tags combine with the text colour and the alpha of a CanvasGroup
 * above it. The test builds a canvas and label with Ui, steps the headless host once so draw
 * commands exist, then reads them from the host's draw list.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextDrawTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    public static TheoryData<ColorF, float> TextColoursAndGroupAlphas => new()
    {
        { ColorF.White, 1f },
        { new ColorF(0.45f, 0.27f, 0.1f), 1f },
        { new ColorF(0.45f, 0.27f, 0.1f), 0.5f },
        { new ColorF(0.45f, 0.27f, 0.1f, 0.8f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(TextColoursAndGroupAlphas))]
    public void A_colour_tag_replaces_the_text_colour_for_its_run_and_only_the_alphas_still_apply(ColorF textColour, float groupAlpha)
    {
        var canvas = Ui.Canvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var label = Ui.At(canvas, "Label", 375, 667, 600, 60).gameObject.AddComponent<Text>();
        label.color = textColour;
        label.text = "茶<color=#ffff00>黄色</color>茶";
        host.Step();

        // Each change of colour starts a new text command, so the label yields three, in reading
        // order.
        var runs = host.DrawList.Commands.Where(c => c.Owner == "Label" && c.Kind == DrawKind.Text).ToList();
        // The tag gives no alpha of its own, so yellow fades like its neighbours: 0.8 times 0.5
        // gives 0.4.
        float alpha = textColour.A * groupAlpha;
        Assert.Equal(["茶", "黄色", "茶"], runs.Select(r => r.Text));
        Assert.Equal(new ColorF(1f, 1f, 0f, alpha).ToColor32(), runs[1].Color);
        Assert.All([runs[0], runs[2]], r => Assert.Equal(textColour.WithAlpha(alpha).ToColor32(), r.Color));
    }
}
