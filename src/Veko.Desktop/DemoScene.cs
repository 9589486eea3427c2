/*
 * Draws a fixed picture as an IGameLoop: each RunFrame rebuilds the one DrawList from DemoLayout
 * and the pressed pointers, and only the quit flag carries over between frames.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Veko.Desktop;

/// <summary>Stand-in start screen until the game's start-up chain exists.</summary>
internal static class DemoScene
{
    public static IGameLoop CreateLoop() => new Loop();

    private sealed class Loop : IGameLoop
    {
        public int TargetFrameRate => 30;
        public bool QuitRequested { get; private set; }
        public DrawList DrawList { get; } = new();

        public void RunFrame(double realDeltaSeconds, InputFrame input)
        {
            // The same list serves all frames, so without this the commands of earlier frames
            // would pile up.
            DrawList.Clear();
            DrawList.Background = DemoLayout.Background;
            DrawList.Add(DrawCommand.FillRect(DemoLayout.Panel, DemoLayout.PanelColor, "Panel"));
            DrawList.Add(DrawCommand.Sprite(DemoLayout.Sprite, PlaceholderArt.Get(DemoLayout.SpriteAsset), Color32.White, "Friend"));
            foreach (var (x, y, text) in DemoLayout.Lines)
                DrawList.Add(DrawCommand.TextRun(x, y, text, DemoLayout.FontSize, DemoLayout.TextColor, "Text"));
            foreach (var p in input.Pointers)
                if (p.Down)
                {
                    var s = DemoLayout.PointerMarkSize;
                    // Half the size is taken off to centre the square: size 40 at (100, 200)
                    // starts at (80, 180).
                    DrawList.Add(DrawCommand.FillRect(new RectF(p.X - s / 2, p.Y - s / 2, s, s), DemoLayout.PointerMarkColor, "Pointer"));
                }
        }

        /// <summary>
        /// Nothing here advances with time, so there is nothing to halt.
        /// </summary>
        public void SetPaused(bool paused) { }
        public void SetFocused(bool focused) { }
        /// <summary>
        /// Only raises the flag, which stays set; RunFrame would still draw if called.
        /// </summary>
        public void Quit() => QuitRequested = true;
    }
}
