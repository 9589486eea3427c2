/*
 * Runs the start scene for one step without a window and compares the recorded draw commands with
 * the DemoLayout constants.
 */
using Engine.Hosting;
using Engine.Rendering;
using Veko.Showcases;

namespace Veko.WindowTests;

/// <summary>The start scene's draw list, built headless: what the window test then finds in pixels.</summary>
[Collection(HeadlessCollection.Name)]
public class DemoSceneTests
{
    [Fact]
    public void Start_scene_draws_camera_background_sprite_panel_and_text_in_layout_order()
    {
        // The lookup is static: it is set before the host starts so the sprite finds a texture,
        // and restored afterwards.
        var lookup = SpriteRenderer.TextureLookup;
        SpriteRenderer.TextureLookup = name => PlaceholderArt.Get(name);
        try
        {
            using var host = new HeadlessHost(DemoScene.Name, configure: DemoScene.Register);
            host.Step();
            var commands = host.DrawList.Commands;
            Assert.Equal(DemoLayout.Background, host.DrawList.Background);
            // Exactly one sprite may be drawn, while the panel below only has to be among the
            // rectangles.
            var sprite = Assert.Single(commands, c => c.Kind == DrawKind.Sprite);
            Assert.Equal(DemoLayout.Sprite, sprite.Rect);
            Assert.Equal(DemoLayout.SpriteAsset, sprite.Texture!.Name);
            Assert.Contains(commands, c => c.Kind == DrawKind.Rect && c.Rect == DemoLayout.Panel);
            // Compares whole sequences, so a missing, extra or reordered text fails.
            Assert.Equal(DemoLayout.Lines.Select(l => l.Text), commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
        }
        finally { SpriteRenderer.TextureLookup = lookup; }
    }
}
