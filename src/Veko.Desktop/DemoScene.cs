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
            DrawList.Clear();
            DrawList.Background = new Color32(40, 60, 90);
            DrawList.Add(DrawCommand.FillRect(new RectF(75, 400, 600, 400), new Color32(250, 214, 120), "Panel"));
            DrawList.Add(DrawCommand.Sprite(new RectF(275, 180, 200, 200), PlaceholderArt.Get("friend_001", 128, 128), Color32.White, "Friend"));
            DrawList.Add(DrawCommand.TextRun(100, 560, "タイトル画面に戻ります。", 40, new Color32(30, 30, 30), "Text"));
            DrawList.Add(DrawCommand.TextRun(100, 640, "ハビトコイン 999,999,999", 40, new Color32(30, 30, 30), "Text"));
        }

        public void SetPaused(bool paused) { }
        public void SetFocused(bool focused) { }
        public void Quit() => QuitRequested = true;
    }
}
