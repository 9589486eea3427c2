/*
 * Loads everything once, then loops until the window is closed or the time is up. Each pass draws
 * in fixed frame coordinates to an off-screen target, then scales that target into the window.
 * Textures, the font and the target need the GL context, so they are loaded after InitWindow and
 * released before CloseWindow.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Raw raylib drawing 50 textures and a few lines of text into a 750 x 1334 render target each
// frame, scaled into the window at 30 fps: what a screen of the game would cost with nothing
// between it and raylib. Usage: Veko.RawWindow [seconds] [font]
const int FrameWidth = 750, FrameHeight = 1334;
var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
var fontPath = args.Length > 1 ? args[1] : "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf";

SetTraceLogLevel(TraceLogLevel.Warning);
// Flags are read when the window is created, so they must be set before InitWindow.
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(568, 1012, "raw raylib");
SetTargetFPS(30);
var target = LoadRenderTexture(FrameWidth, FrameHeight);
SetTextureFilter(target.Texture, TextureFilter.Bilinear);

// Pictures with soft, see-through edges, as the game's are.
var textures = new Texture2D[50];
for (var i = 0; i < textures.Length; i++)
{
    var image = GenImageColor(128, 128, new Color(0, 0, 0, 0));
    ImageDrawCircle(ref image, 64, 64, 60, new Color(60 + i * 3, 200 - i * 2, 120 + i, 255));
    ImageDrawRectangle(ref image, 40, 40, 48, 48, new Color(255, 255, 255, 160));
    // The pixels are uploaded to the GPU here, so the CPU image can be freed straight after.
    textures[i] = LoadTextureFromImage(image);
    SetTextureFilter(textures[i], TextureFilter.Bilinear);
    UnloadImage(image);
}
const string Lines = "べこパーク タップしてはじめる Veko Park 0123456789 フレンズレーダー メニュー";
// The font atlas holds only the code points listed here: those of Lines plus 0x20 to 0x7E. Text
// drawn below must stay within them to get its own glyphs.
var codepoints = Lines.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(0x20, 0x5F)).Distinct().ToArray();
var font = LoadFontEx(fontPath, 64, codepoints, codepoints.Length);
SetTextureFilter(font.Texture, TextureFilter.Bilinear);

var clock = System.Diagnostics.Stopwatch.StartNew();
while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    BeginTextureMode(target);
    ClearBackground(new Color(159, 208, 240, 255));
    for (var i = 0; i < textures.Length; i++)
    {
        // Five columns: i = 7 is column 2, row 1, so x = 310 and y = 168.
        var dest = new Rectangle(20 + i % 5 * 145, 40 + i / 5 * 128, 120, 120);
        DrawTexturePro(textures[i], new Rectangle(0, 0, 128, 128), dest, Vector2.Zero, 0, Color.White);
    }
    DrawTextEx(font, "べこパーク Veko Park", new Vector2(40, 1200), 48, 0, Color.DarkGreen);
    DrawTextEx(font, "タップしてはじめる 0123456789", new Vector2(40, 1260), 32, 0, Color.Maroon);
    EndTextureMode();

    BeginDrawing();
    ClearBackground(Color.Black);
    // The smaller ratio keeps the whole frame visible: a 1500 x 1334 window gives min(2, 1) = 1,
    // leaving 375 pixels of black on each side.
    var scale = Math.Min(GetScreenWidth() / (float)FrameWidth, GetScreenHeight() / (float)FrameHeight);
    var (w, h) = (FrameWidth * scale, FrameHeight * scale);
    // Render textures are stored bottom row first, so the negative source height turns the picture
    // upright.
    DrawTexturePro(target.Texture, new Rectangle(0, 0, FrameWidth, -FrameHeight),
        new Rectangle((GetScreenWidth() - w) / 2, (GetScreenHeight() - h) / 2, w, h), Vector2.Zero, 0, Color.White);
    EndDrawing();
}
foreach (var t in textures) UnloadTexture(t);
UnloadFont(font);
UnloadRenderTexture(target);
CloseWindow();
