/*
 * Shows native alerts with short, long and many-lined messages and checks by geometry that the
 * text fits its box and does not overlap the OK button. NativeAlert is static, so the class joins
 * the bus collection, whose tests xunit does not run in parallel, and the test closes its alert at
 * the end.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Veko.Tests.Protocol;

namespace Veko.Tests.Foundation;

[Collection(BusCollection.Name)]
public sealed class NativeAlertTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("OK?")]
    [InlineData("シェアしました。\nゲームのデータフォルダの「shared」に\n「share-2026-12-20-113829.png」と\n「share-2026-12-20-113829.txt」を ほぞんしました。")]
    [InlineData("いちぎょうめ\nにぎょうめ\nさんぎょうめ\nよんぎょうめ\nごぎょうめ\nろくぎょうめ\nななぎょうめ\nはちぎょうめ")]
    public void Every_line_of_the_message_stands_clear_of_the_button(string text)
    {
        NativeAlert.Show("シェア", text);
        // Another alert may be in front, so the loop below presses OK until this message is the
        // one showing.
        host.Step();
        while (NativeAlert.Showing?.Message != text) NativeAlert.OkButton!.onClick.Invoke();

        var button = (RectTransform)NativeAlert.OkButton!.transform;
        var message = button.parent!.gameObject.GetComponentsInChildren<Text>().Single(t => t.text == text);
        Assert.True(message.preferredHeight <= message.rectTransform.rect.Height, $"{message.preferredHeight} of text in a {message.rectTransform.rect.Height} box");
        var (textLow, textHigh) = Span(message.rectTransform);
        var (buttonLow, buttonHigh) = Span(button);
        Assert.True(textHigh <= buttonLow || buttonHigh <= textLow, $"message {textLow}..{textHigh}, button {buttonLow}..{buttonHigh}");
        NativeAlert.OkButton!.onClick.Invoke();
    }

    /// <summary>
    /// Takes the vertical extent from the first two corners, so these must lie on opposite
    /// horizontal edges; Min and Max make their order irrelevant.
    /// </summary>
    private static (float Low, float High) Span(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        return (MathF.Min(c[0].Y, c[1].Y), MathF.Max(c[0].Y, c[1].Y));
    }
}
