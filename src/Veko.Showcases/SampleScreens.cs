/*
 * Builds one canvas from nested rect nodes: a header at the top, a scrolling grid of tiles
 * between, and a strip with a toggle, a slider and a text field at the bottom. BuildWidgetGallery
 * lays everything out through three helpers: Node makes and places a rect, Img puts a coloured
 * image on an existing rect, and Label adds a child rect holding text. Positions are worked out by
 * hand from the parent's anchors, so changing the height of the header or strip means changing the
 * grid's offsets too. The caller gets the canvas object and supplies the camera.
 */
using System.Numerics;
using Engine.Rendering;

using Engine.UI;

namespace Veko.Showcases;

/// <summary>
/// Screens built in code for benchmarks and window screenshots: every kind of widget on one
/// overlay canvas, with Japanese text. Placeholder pictures are drawn from their names.
/// </summary>
public static class SampleScreens
{
    /// <summary>A header, a grid of <paramref name="tiles"/> tiles (image, label, button), and a control strip.</summary>
    public static GameObject BuildWidgetGallery(int tiles = 60)
    {
        var canvas = Node(null, "SampleCanvas", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        canvas.gameObject.AddComponent<Canvas>();
        // Adds an event system only when none is current, so a scene that already has one does not
        // end up with two.
        if (EventSystem.current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
        Img(Node(canvas, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new ColorF(0.95f, 0.93f, 0.86f));

        // Anchored to the top edge with its centre 60 below it, so the 120 high header lies flush
        // with the top of the canvas.
        var header = Node(canvas, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -60), new Vector2(0, 120));
        Img(header, new ColorF(0.137f, 0.263f, 0.408f));
        Label(header, "Title", "<color=#fff552>ハビトリー</color> ウィジェット見本", 40, TextAnchor.MiddleCenter, ColorF.White);

        // The grid ends 20 px above the control strip, so its last row is never under the strip.
        var view = Node(canvas, "Grid", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 20), new Vector2(-40, -480));
        // Clips the content to this rect; at 60 tiles it is 2050 high, and its rows would
        // otherwise run over the header and strip.
        view.gameObject.AddComponent<Mask>();
        Img(view, new ColorF(1, 1, 1, 0.6f));
        // A tile is its 130 x 130 picture with its name on a strip below it, clear of the picture's own label.
        const int picture = 130, caption = 30, columnPitch = 140, rowPitch = picture + caption + 10;
        // Rounds up to whole rows of five: 60 tiles give 12 rows, 61 give 13, and 0 gives none.
        int rows = (tiles + 4) / 5;
        // Each row takes 170 (picture, caption and a gap of 10), plus 10 above the first: 12 rows
        // make 2050, which leaves 10 below the last caption.
        var content = Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, rows * rowPitch + 10));
        // With the pivot on the top edge, a zero position puts the content's top on the view's
        // top, and the height extends downward from there.
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        for (int i = 0; i < tiles; i++)
        {
            int col = i % 5, row = i / 5;
            // Positions are tile centres measured from the content's top left corner, with y
            // negative downward. Tile 7 is column 2, row 1: x = 10 + 280 + 65 = 355, y = -(10 +
            // 170 + 65) = -245.
            var tile = Node(content, $"Tile{i}", new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(10 + col * columnPitch + picture / 2, -(10 + row * rowPitch + picture / 2)), new Vector2(picture, picture));
            var frame = Img(tile, ColorF.White);
            // Twelve names are used in turn, toy_000 to toy_011, so tile 12 shows the same picture
            // as tile 0.
            frame.spriteName = $"toy_{i % 12:D3}";
            tile.gameObject.AddComponent<Button>();
            // Hung from the tile's bottom edge: a centre 15 below it and a height of 30 put the
            // strip's top exactly on that edge.
            var captionStrip = Node(tile, "Caption", Vector2.Zero, new Vector2(1, 0), new Vector2(0, -caption / 2), new Vector2(0, caption));
            Label(captionStrip, "Name", $"あそびどうぐ{i + 1}", 22, TextAnchor.MiddleCenter, new ColorF(0.2f, 0.2f, 0.2f));
        }

        var strip = Node(canvas, "Controls", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 120), new Vector2(0, 240));
        Img(strip, new ColorF(0.51765f, 0.24706f, 0.21569f));
        // Toggle and slider sit 40 above the strip's middle and the name field 50 below it, which
        // leaves 20 between the toggle's bottom and the field's top.
        var toggleRt = Node(strip, "Sound", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(120, 40), new Vector2(200, 70));
        Img(toggleRt, ColorF.White);
        // The box is always drawn, its tick only while on: off reads as an empty box, not as nothing.
        var box = Node(toggleRt, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(35, 0), new Vector2(50, 50));
        Img(box, new ColorF(0.35f, 0.23f, 0.18f));
        // Eight smaller than the 50 px box, so 4 px of the box's darker colour remain visible as a
        // border on each side.
        Img(Node(box, "Inside", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)), ColorF.White);
        var check = Img(Node(box, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20)), new ColorF(0.961f, 0.247f, 0));
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = true;
        Label(toggleRt, "Label", "サウンド", 26, TextAnchor.MiddleRight, ColorF.Black);

        var sliderRt = Node(strip, "Volume", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 40), new Vector2(300, 40));
        Img(sliderRt, new ColorF(0.3f, 0.3f, 0.3f));
        // Starts stretched over the whole track; the slider receives it as its fillRect, the part
        // that shows the value.
        var fill = Node(sliderRt, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Img(fill, new ColorF(1, 0.961f, 0.322f));
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.value = 0.6f;

        var fieldRt = Node(strip, "NameField", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(600, 70));
        Img(fieldRt, ColorF.White);
        // Left empty because the input field writes its own text here once this is its
        // textComponent.
        var fieldText = Label(fieldRt, "Text", "", 30, TextAnchor.MiddleLeft, ColorF.Black);
        var field = fieldRt.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        // The sample name set next has four characters, well within this limit.
        field.characterLimit = 10;
        field.text = "ともだち";
        return canvas.gameObject;
    }

    /// <summary>
    /// Makes a rect node under the parent, or a root when the parent is null. Where the two anchors
    /// differ on an axis, size is added to the parent's extent instead of being the extent: -40
    /// across a full stretch means 20 less on each side. The pivot keeps its default, so position
    /// refers to the rect's centre.
    /// </summary>
    private static RectTransform Node(Transform? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    private static Image Img(RectTransform rt, ColorF color)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>
    /// Puts the text on a child of its own, since the parent usually carries an image already. The
    /// child is inset by 8 at the left and right and by 4 at the top and bottom.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, float size, TextAnchor anchor, ColorF color)
    {
        var rt = Node(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -8));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.alignment = anchor; t.color = color;
        return t;
    }
}
