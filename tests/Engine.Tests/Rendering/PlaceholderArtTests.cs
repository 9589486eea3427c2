/*
 * Checks the generated placeholder art: how a name decides kind, colour and label, and what the
 * rendered pixels look like. Render gives raw RGBA bytes, which the tests wrap in a PngImage to
 * read single pixels. The checks sample a few telling points instead of comparing with stored
 * pictures.
 */
using Placeholders;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PlaceholderArtTests
{
    /// <summary>
    /// The file name goes before the folders: "Area/Toys/area_05" is an area, but "t_05" says
    /// nothing, so the nearest folder, Toys, beats Area.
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
        var colours = Enumerable.Range(0, 20).Select(i => PlaceholderArt.ColorOf($"friend_{i}")).Distinct().Count();
        // Up to two colour collisions among the twenty names are accepted, as colours derived from
        // names may coincide.
        Assert.True(colours >= 18, $"{colours} distinct colours of 20");
        // Same compares references: a second Get must hand back the same object, not an equal
        // copy.
        Assert.Same(PlaceholderArt.Get("toy_1"), PlaceholderArt.Get("toy_1"));
    }

    [Fact]
    public void Shapes_are_transparent_around_a_figure_and_opaque_for_an_area()
    {
        var friend = new PngImage(128, 128, PlaceholderArt.Render("friend_7", 128, 128));
        Assert.Equal(0, friend.GetPixel(1, 1).A);
        // This point near the middle must carry the exact name colour, so shading or a label drawn
        // over it would break the test.
        Assert.Equal(PlaceholderArt.ColorOf("friend_7"), friend.GetPixel(64, 60));
        var area = new PngImage(200, 100, PlaceholderArt.Render("area_1", 200, 100));
        Assert.All(new[] { area.GetPixel(0, 0), area.GetPixel(199, 99), area.GetPixel(100, 10) }, p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void Label_is_drawn_in_white_near_the_bottom()
    {
        var image = new PngImage(128, 128, PlaceholderArt.Render("toy_42", 128, 128));
        var white = 0;
        // Counts white in the bottom 28 rows, 3584 pixels; the bounds ask for visible letters but
        // refuse a mostly white strip.
        for (var y = 100; y < 128; y++)
            for (var x = 0; x < 128; x++)
                if (image.GetPixel(x, y) is { R: 255, G: 255, B: 255 }) white++;
        Assert.InRange(white, 20, 2000);
        Assert.Equal("TOY 42", PlaceholderArt.LabelOf("toy_42", 10));
        // The second argument is the longest label allowed: "TOY 42" has six characters, so at 4
        // just the number is kept, while a word without a number is cut off.
        Assert.Equal("42", PlaceholderArt.LabelOf("toy_42", 4));
        Assert.Equal("LONGW", PlaceholderArt.LabelOf("longword", 5));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 5000)]
    public void Sizes_out_of_range_are_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PlaceholderArt.Render("x", w, h));
}
