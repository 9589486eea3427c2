/*
 * Runs the modal demo scene without a window until its message modal is open, then checks the draw
 * commands for the panel, the close button and the message text.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Veko.Showcases;
using Veko.Service;
using Veko.UI;

namespace Veko.WindowTests;

/// <summary>The modal demo scene's draw list, built headless: what the window test then finds in pixels.</summary>
[Collection(HeadlessCollection.Name)]
public class ModalDemoSceneTests
{
    [Fact]
    public void Modal_demo_opens_the_message_modal_through_the_service_and_draws_its_panel_text_and_button()
    {
        using var host = new HeadlessHost(ShowcaseScenes.ModalDemo, configure: () =>
        {
            global::Veko.CompositionRoot.Install();
            ShowcaseScenes.Register();
        });
        // The finally block shuts the service down even after a failed assertion, and before the
        // host is disposed.
        try
        {
            // The modal being on top of the stack is not enough; triggered must also have cleared.
            host.RunUntil(() => GameContext.GetModalStackPeek() == Modal.CommonMessage && !ModalService.instance!.triggered, 5);
            host.Step();
            var commands = host.DrawList.Commands;
            Assert.Contains(commands, c => c.Kind == DrawKind.Rect && c.Owner == "Panel" && c.Rect == new RectF(65, 437, 620, 460) && c.Color == new Color32(0xFF, 0xF7, 0xE6));
            Assert.Contains(commands, c => c.Kind == DrawKind.Rect && c.Owner == "CloseButton" && c.Rect == new RectF(235, 773, 280, 88));
            // Each line of the message is its own Text command, compared in draw order, so an
            // extra, missing or swapped line fails.
            Assert.Equal(ShowcaseScenes.ModalDemoMessage.Split('\n'), commands.Where(c => c.Kind == DrawKind.Text && c.Owner == "Message").Select(c => c.Text));
        }
        finally { ModalService.ShutDown(); }
    }
}
