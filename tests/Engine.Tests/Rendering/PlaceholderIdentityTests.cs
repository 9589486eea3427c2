/*
 * Renders placeholder pictures by asset name and checks that the same thing looks the same under
 * its different names and that different things can be told apart. Friends and toys are looked up
 * in a catalog built from ids and texts; the other pictures need just their name. Pictures are
 * compared as raw RGBA bytes, as Base64 text, or reduced to one character per pixel by Mask
 * (opacity) or Ink (near-white), so a test can ignore colour or background. Strings are used
 * because Distinct compares them by content, whereas byte arrays would be compared by reference.
 */
using Placeholders;

namespace Engine.Tests.Rendering;

/// <summary>Placeholder pictures show what a thing is: one look per friend and per item on every screen, one shape per kind.</summary>
public class PlaceholderIdentityTests
{
    /// <summary>
    /// The position gives the friend id, 10001001 plus the index, so reordering changes which
    /// animal a test draws. The entries must lead to different silhouettes, or the mask test fails.
    /// </summary>
    private static readonly string[] Taxonomies =
    [
        "食肉目 レッサーパンダ科", "食肉目 ネコ科 ヒョウ属 ライオン", "齧歯目 テンジクネズミ科 カピバラ属", "鳥綱 ペンギン目 ペンギン科",
        "食肉目 ネコ科 ヒョウ属 トラ", "長鼻目 ゾウ科", "鯨偶蹄目 キリン科", "奇蹄目 ウマ科", "鳥綱 フラミンゴ目", "食肉目 マングース科", "食肉目 クマ科",
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// Taxonomies, which MakeCatalog reads.
    /// </summary>
    private static readonly PlaceholderCatalog Catalog = MakeCatalog();

    private static PlaceholderCatalog MakeCatalog()
    {
        var catalog = new PlaceholderCatalog();
        for (int i = 0; i < Taxonomies.Length; i++) catalog.AddFriend(10001001 + i, Taxonomies[i]);
        return catalog;
    }

    [Fact]
    public void A_friend_is_drawn_alike_under_every_asset_name_and_faces_left_as_the_mirror_of_right()
    {
        byte[] Draw(string name) => PlaceholderPictures.Render(name, 128, 128, Catalog);
        // Id 10001002 is the second taxonomy, the lion. The names without a facing suffix must
        // match this right-facing picture, and so must variant 003.
        var right = Draw("friend_010001002-001_r");
        Assert.All(new[] { "friend_icon_010001002", "friend_navi_010001002", "friend_010001002", "friend_010001002-003_r" },
            name => Assert.Equal(right, Draw(name)));
        // The comparison takes the top 110 of 128 rows, at 128 * 4 bytes a row, which leaves out
        // the corner mark.
        var left = Draw("friend_010001002-001_l");
        // The stand-in's corner mark stays at the bottom right; above it the figure is mirrored.
        Assert.Equal(Mirror(right, 128)[..(128 * 4 * 110)], left[..(128 * 4 * 110)]);
        // Guards the mirror check: a symmetrical figure would pass it without facing anywhere.
        Assert.NotEqual(right, left);
    }

    [Fact]
    public void Each_kind_of_animal_has_its_own_silhouette_and_each_toy_kind_its_own_drawing()
    {
        // D9 pads the id to nine digits, 10001001 becoming 010001001, as in the asset names. Masks
        // drop colour, so two animals that differ in colour alone fail here.
        var friendMasks = Enumerable.Range(0, Taxonomies.Length)
            .Select(i => Mask(PlaceholderPictures.Render($"friend_{10001001 + i:D9}-001_r", 96, 96, Catalog))).ToList();
        Assert.Equal(friendMasks.Count, friendMasks.Distinct().Count());

        string[] toyNames = ["ボール", "すべりだい", "うきわ", "つみき", "ぶらんこ", "ふうせん", "ネズミのおもちゃ", "ひみつのはこ"];
        var toys = new PlaceholderCatalog();
        for (int i = 0; i < toyNames.Length; i++) toys.AddToy(i + 1, toyNames[i]);
        // The names must reach as many shapes as the enum has values, so a new ToyShape needs a
        // new name in the list above.
        Assert.Equal(Enum.GetValues<ToyShape>().Length, toyNames.Select((_, i) => toys.ToyOf(i + 1)).Distinct().Count());
        var toyMasks = toyNames.Select((_, i) => Mask(PlaceholderPictures.Render($"toy_{i + 1:D4}", 96, 96, toys))).ToList();
        Assert.Equal(toyMasks.Count, toyMasks.Distinct().Count());
    }

    /// <summary>
    /// Lion and tiger share family and genus in these texts, so the choice has to rest on the
    /// species word.
    /// </summary>
    [Theory]
    [InlineData("食肉目 ネコ科 ヒョウ属 トラ ベンガルトラ亜種", AnimalShape.Tiger)]
    [InlineData("食肉目 ネコ科 ヒョウ属 ライオン", AnimalShape.Lion)]
    [InlineData("鳥綱 ペンギン目 ペンギン科", AnimalShape.Penguin)]
    [InlineData("", AnimalShape.Bear)]
    public void The_silhouette_comes_from_the_taxonomy(string taxonomy, AnimalShape shape) =>
        Assert.Equal(shape, FriendLook.ShapeOf(taxonomy));

    /// <summary>A picture whose name says its colour is drawn in it, so the blue bun of the texts is blue on screen.</summary>
    [Theory]
    [InlineData("tavoman_blue_2", 215)]
    [InlineData("tavoman_red", 0)]
    [InlineData("park/tavoman_blue", 215)]
    public void A_picture_named_by_its_colour_is_drawn_in_that_colour(string name, float hue)
    {
        var rgba = PlaceholderPictures.Render(name, 64, 64);
        // Byte offset of the centre pixel (32, 32): rows of 64 pixels, four bytes a pixel.
        int at = (32 * 64 + 32) * 4;
        var (r, g, b) = (rgba[at] / 255f, rgba[at + 1] / 255f, rgba[at + 2] / 255f);
        // d is the spread between the strongest and the weakest channel; it is zero for grey,
        // which has no hue.
        float max = Math.Max(r, Math.Max(g, b)), d = max - Math.Min(r, Math.Min(g, b));
        // Must come before the hue is computed, since that divides by d.
        Assert.True(d > 0.1f, $"{name} is grey");
        // Usual RGB to hue conversion in degrees: the strongest channel picks the sector, and the
        // other two shift it by up to 60 either way. With red strongest the result can be
        // negative, for example -10.
        float h = 60 * (max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4);
        // Measures the distance around the colour circle: hue -10 against 0 gives 350 here, and
        // the smaller of 350 and 10 passes the limit of 20.
        float off = Math.Abs((h + 360 - hue) % 360);
        Assert.True(Math.Min(off, 360 - off) < 20, $"{name} has hue {h}, not {hue}");
    }

    /// <summary>The attraction's start line is a black-and-white chequer; its banners spell START, letter by letter.</summary>
    [Fact]
    public void The_start_line_is_a_chequer_and_its_banners_spell_start()
    {
        var line = PlaceholderPictures.Render("attraction/start_line", 52, 52);
        var colours = Enumerable.Range(0, 52 * 52).Select(i => (line[i * 4], line[i * 4 + 1], line[i * 4 + 2])).Distinct().ToList();
        // Exactly two colours means hard edges: smoothing between the squares would add more.
        Assert.Equal(2, colours.Count);
        Assert.Contains(colours, c => c.Item1 < 60 && c.Item2 < 60 && c.Item3 < 60);
        Assert.Contains(colours, c => c.Item1 > 200 && c.Item2 > 200 && c.Item3 > 200);

        string Banner(string letter) => Convert.ToBase64String(PlaceholderPictures.Render("attraction/start_banner_" + letter, 52, 52));
        // START has two Ts, so "t" and "t2" must look the same and four different letter pictures
        // remain.
        Assert.Equal(Banner("t"), Banner("t2"));
        Assert.Equal(4, new[] { "s", "t", "a", "r" }.Select(Banner).Distinct().Count());
        Assert.NotEqual(Convert.ToBase64String(line), Banner("s"));
    }

    /// <summary>A refused step's mark reads as a no-entry sign (a red disc with a white bar), not as a square tile of the field.</summary>
    [Fact]
    public void The_no_entry_mark_is_a_red_disc_with_a_white_bar()
    {
        var sign = PlaceholderPictures.Render("attraction/no_entry", 40, 40);
        (byte R, byte G, byte B, byte A) At(int x, int y) => (sign[(y * 40 + x) * 4], sign[(y * 40 + x) * 4 + 1], sign[(y * 40 + x) * 4 + 2], sign[(y * 40 + x) * 4 + 3]);
        Assert.Equal((255, 255, 255, 255), At(20, 20));
        // The centre lies in the bar, this point in the disc above it, and the corner outside the
        // disc, where nothing may be drawn.
        Assert.True(At(20, 6) is { R: > 180, G: < 80, B: < 80, A: 255 }, $"above the bar: {At(20, 6)}");
        Assert.Equal(0, At(0, 0).A);
    }

    [Fact]
    public void A_currency_or_material_has_one_icon_whatever_its_asset_is_called()
    {
        Assert.Equal(PlaceholderPictures.Render("icon_coin", 64, 64), PlaceholderPictures.Render("ui/icon_coin", 64, 64));
        Assert.Equal(PlaceholderPictures.Render("icon_pkpk", 64, 64), PlaceholderPictures.Render("ui/icon_pkpk", 64, 64));
        // The attraction coin is listed beside the plain coin because the two must not share an
        // icon, although both names end in "coin".
        var icons = new[] { "coin", "pkpk", "wood", "cloth", "stone", "gum", "iron", "attraction_coin" }
            .Select(n => Convert.ToBase64String(PlaceholderPictures.Render("ui/icon_" + n, 64, 64))).ToList();
        Assert.Equal(icons.Count, icons.Distinct().Count());
    }

    [Fact]
    public void Menu_icons_and_park_buttons_show_their_entry()
    {
        var entries = new[] { "option", "talk", "present", "news", "history", "status", "push", "takeover", "terms", "tutorial", "prologue", "debug" };
        // Compares just the white signs, so entries that differ in background colour alone count
        // as the same.
        var signs = entries.Select(e => Ink(PlaceholderPictures.Render("icon_menu_" + e, 64, 64))).ToList();
        Assert.Equal(signs.Count, signs.Distinct().Count());
        // The park's menu button carries the menu's sign, not a plain panel.
        Assert.Contains('#', Ink(PlaceholderPictures.Render("button_park_menu", 64, 64)));
        // A button whose entry has no sign must hold no near-white pixel at all, which is what
        // makes the check on the menu button meaningful.
        Assert.DoesNotContain('#', Ink(PlaceholderPictures.Render("button_park_other", 64, 64)));
    }

    [Fact]
    public void The_eight_picture_pages_each_draw_their_own_scene()
    {
        var pages = Enumerable.Range(1, 8).Select(n => Convert.ToBase64String(PlaceholderPictures.Render($"tutorial_image_{n:D2}", 62, 86))).ToList();
        Assert.Equal(8, pages.Distinct().Count());
        // Number 09 lies past the eight pages; a page that looks like it would have no scene of
        // its own.
        Assert.DoesNotContain(pages, p => p == Convert.ToBase64String(PlaceholderPictures.Render("tutorial_image_09", 62, 86)));
    }

    [Fact]
    public void Each_attraction_rank_is_a_medal_with_its_own_letter()
    {
        // In the corner check below, r[3] is the alpha of the top left pixel, as the bytes run R,
        // G, B, A from there.
        var ranks = new[] { "s", "a", "b", "c", "d" }.Select(r => PlaceholderPictures.Render("attraction/rank_" + r, 96, 96)).ToList();
        // A round medal: its corners stay clear, unlike a flat stand-in square.
        Assert.All(ranks, r => Assert.Equal(0, r[3]));
        Assert.Equal(5, ranks.Select(Ink).Distinct().Count());
        Assert.All(ranks, r => Assert.Contains('#', Ink(r)));
    }

    /// <summary>
    /// Writes '#' where alpha is above 128, row after row without breaks, so masks are comparable
    /// just between pictures of one size.
    /// </summary>
    private static string Mask(byte[] rgba) => new(Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[i * 4 + 3] > 128 ? '#' : '.').ToArray());

    /// <summary>Where the white sign is drawn.</summary>
    private static string Ink(byte[] rgba) =>
        new(Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[i * 4] > 240 && rgba[i * 4 + 1] > 240 && rgba[i * 4 + 2] > 240 ? '#' : '.').ToArray());

    /// <summary>
    /// Moves whole four-byte pixels from x to width - 1 - x, so column 0 of 128 lands in column 127
    /// and the channel order is kept. The height follows from the length, which must be a whole
    /// number of rows.
    /// </summary>
    private static byte[] Mirror(byte[] rgba, int width)
    {
        var result = new byte[rgba.Length];
        int height = rgba.Length / 4 / width;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Array.Copy(rgba, (y * width + x) * 4, result, (y * width + width - 1 - x) * 4, 4);
        return result;
    }
}
