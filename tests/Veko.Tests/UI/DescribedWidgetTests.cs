/*
 * Builds a small screen from inline JSON through DescriptionSet and ScreenLoader, then checks its
 * widgets twice: straight after Instantiate and once the host has advanced 0.3 seconds. ModalWorld
 * supplies the host that moves time and is disposed after each test.
 */
using System.Numerics;
using Engine;
using Engine.ScreenDescriptions;
using Engine.UI;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>Widgets written in a screen description get their fields before their start-up runs.</summary>
[Collection(BusCollection.Name)]
public sealed class DescribedWidgetTests : IDisposable
{
    private readonly ModalWorld world = new(startService: false);

    public void Dispose() => world.Dispose();

    private const string Json = """
        {
          "name": "Screen", "rect": {},
          "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Slide", "rect": { "sizeDelta": [100, 40] },
              "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "ButtonPositioning", "from": [0, -300, 0], "to": [0, 50, 0] } ] },
            { "name": "Quick", "rect": { "sizeDelta": [100, 40] },
              "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "ButtonClickMomentaryInvalid", "invalidInterval": 1.5 } ] },
            { "name": "Inert", "rect": { "sizeDelta": [100, 40] },
              "components": [ { "type": "Image", "raycastTarget": false }, { "type": "ButtonClickMomentaryInvalid" } ] }
          ]
        }
        """;

    [Fact]
    public void Positioning_and_momentary_guards_start_from_their_described_values()
    {
        var set = new DescriptionSet();
        set.AddText("Test/Screen", Json);
        var loader = new ScreenLoader(set, GameComponentTypes.Create());
        var screen = loader.Instantiate("Test/Screen");

        var slide = screen.transform.Find("Slide")!;
        // No frame has been stepped yet, so the button can stand at its "from" point only if the
        // described fields were in place when the widget's start-up read them. It also refuses
        // clicks until it has arrived.
        Assert.Equal(new Vector3(0, -300, 0), slide.localPosition);
        Assert.False(slide.GetComponent<Button>()!.interactable);
        Assert.Equal(1.5f, screen.transform.Find("Quick")!.GetComponent<ButtonClickMomentaryInvalid>()!.invalidInterval);
        // This node has the guard but no Button beside it, and the guard ends up disabled.
        Assert.False(screen.transform.Find("Inert")!.GetComponent<ButtonClickMomentaryInvalid>()!.enabled);

        world.Host.Advance(0.3);
        // By 0.3 seconds the slide is over: the button rests exactly at "to" and takes clicks
        // again.
        Assert.Equal(new Vector3(0, 50, 0), slide.localPosition);
        Assert.True(slide.GetComponent<Button>()!.interactable);
    }
}
