/*
 * Checks the generated placeholder pictures: which kind a name maps to, that the same name gives
 * the same picture, and where each shape leaves pixels transparent. Most checks render raw pixels
 * with Render, wrap them in a PngImage of the same size and read single points.
 */
using Engine.Rendering;
using Placeholders;

namespace Veko.Tests.Context;

public class PlaceholderArtTests
{
    /// <summary>
    /// The file name decides first: area_05 is an Area although it lies in Toys. When it says
    /// nothing, as with t_05, the nearest folder decides, so Toys beats Area. FriendIcon matches
    /// two kinds and Friend wins, while bgm01 must not pass for a background.
    /// </summary>
    [Theory]
    [InlineData("park/friend_012", PlaceholderKind.Friend)]
    [InlineData("FriendIcon", PlaceholderKind.Friend)]
    [InlineData("toy_3.png", PlaceholderKind.Toy)]
    [InlineData("Area/Toys/area_05", PlaceholderKind.Area)]
    [InlineData("Area/Toys/t_05", PlaceholderKind.Toy)]
    [InlineData("bg_area_2", PlaceholderKind.Area)]
    [InlineData("robot_head", PlaceholderKind.Robot)]
    [InlineData("icon_coin", PlaceholderKind.Icon)]
    [InlineData("ui/Panel", PlaceholderKind.Panel)]
    [InlineData("bgm01", PlaceholderKind.Other)]
    [InlineData("something", PlaceholderKind.Other)]
    public void Kind_comes_from_the_file_name_else_the_nearest_folder(string name, PlaceholderKind kind) =>
        Assert.Equal(kind, PlaceholderArt.KindOf(name));

    [Fact]
    public void Same_name_and_size_give_the_same_bytes_and_other_names_other_colours()
    {
        Assert.Equal(PlaceholderArt.CreatePng("friend_1", 96, 80), PlaceholderArt.CreatePng("friend_1", 96, 80));
        // Up to two of the twenty names may share a colour with another before this fails.
        var colours = Enumerable.Range(0, 20).Select(i => PlaceholderArt.ColorOf($"friend_{i}")).Distinct().Count();
        Assert.True(colours >= 18, $"{colours} distinct colours of 20");
        // Get must hand back the same object for a repeated name, not just an equal picture.
        Assert.Same(PlaceholderArt.Get("toy_1"), PlaceholderArt.Get("toy_1"));
    }

    [Fact]
    public void Shapes_are_transparent_around_a_figure_and_opaque_for_an_area()
    {
        var friend = new PngImage(128, 128, PlaceholderArt.Render("friend_7", 128, 128));
        Assert.Equal(0, friend.GetPixel(1, 1).A);
        // A point near the centre carries the plain colour of the name, without shading or
        // outline.
        Assert.Equal(PlaceholderArt.ColorOf("friend_7"), friend.GetPixel(64, 60));
        var area = new PngImage(200, 100, PlaceholderArt.Render("area_1", 200, 100));
        Assert.All(new[] { area.GetPixel(0, 0), area.GetPixel(199, 99), area.GetPixel(100, 10) }, p => Assert.Equal(255, p.A));
    }

    [Theory]
    [InlineData("toy_42", 128)]
    [InlineData("friend_001", 128)]
    [InlineData("friend_001", 512)]
    public void Below_the_figure_only_a_small_corner_mark_is_drawn_no_caption(string name, int size)
    {
        var image = new PngImage(size, size, PlaceholderArt.Render(name, size, size));
        Assert.True(image.GetPixel(size - 1, size - 1).A > 0, "corner mark missing");
        // At size 128 this is about 11.1, so a pixel must be clear when x + y is below 244.9. On
        // the last row, y = 127, that covers x up to 117; the remaining ten pixels may hold the
        // mark.
        var mark = size / 14f + 2; // the corner triangle and its soft edge
        for (var y = (int)(size * 0.92f); y < size; y++)
            for (var x = 0; x < size; x++)
                if (x + y < 2 * size - mark) Assert.True(image.GetPixel(x, y).A == 0, $"ink at {x},{y}");
    }

    [Theory]
    [InlineData("icon_menu_noon")]
    [InlineData("icon_menu_night")]
    [InlineData("badge_sound")]
    public void A_marks_off_state_is_greyed_and_darker_than_its_on_state(string mark)
    {
        Color32 on = PlaceholderArt.ColorOf(mark + "_on"), off = PlaceholderArt.ColorOf(mark + "_off");
        // This is the spread between the strongest and weakest channel, not divided by the
        // strongest as in HSV, so darkening a colour lowers it too.
        static float Saturation(Color32 c) => (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B))) / 255f;
        static float Value(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) / 255f;
        Assert.True(Saturation(on) - Saturation(off) > 0.2f, $"on {on}, off {off}");
        Assert.True(Value(on) - Value(off) > 0.2f, $"on {on}, off {off}");
        // Lit, a mark has a glow round it; unlit, none.
        Assert.True(new PngImage(128, 128, PlaceholderArt.Render(mark + "_on")).GetPixel(64, 2).A > 0);
        Assert.Equal(0, new PngImage(128, 128, PlaceholderArt.Render(mark + "_off")).GetPixel(64, 2).A);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 5000)]
    public void Sizes_out_of_range_are_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PlaceholderArt.Render("x", w, h));
}
