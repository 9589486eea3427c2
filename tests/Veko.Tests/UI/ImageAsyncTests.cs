/*
 * Drives ImageAsync, and the FriendFaceIcon rows built on it, with a fake loader in place of asset
 * bundles. The constructor swaps the static PictureLoader for one that notes each request in a
 * list and hands back a FakePictureLoad, which finishes after a few checks. Tests then step the
 * host frame by frame and compare the image's sprite and tint, the requests noted and the finish
 * notices logged on the bus.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.UI;

[Collection(BusCollection.Name)]
public sealed class ImageAsyncTests : IDisposable
{
    private const string Loaded = "Main.Notice.ImageAsyncLoadFinished";
    private readonly ModalWorld world = new(startService: false);
    private readonly List<(string Bundle, string Asset)> asked = new();

    public ImageAsyncTests()
    {
        ImageAsync.PictureLoader = (bundle, asset) =>
        {
            // Noted when the loader is called, not when LoadAsync is, so the list shows which
            // loads really began. Names starting with "missing" finish without a picture; others
            // give one of 200 x 50.
            asked.Add((bundle, asset));
            return new FakePictureLoad(asset.StartsWith("missing", StringComparison.Ordinal) ? null : Picture(asset, 200, 50));
        };
    }

    public void Dispose()
    {
        // The loader is static and outlives the test, so the real one must be put back or later
        // tests would get the fake.
        ImageAsync.PictureLoader = ImageAsync.LoadFromBundles;
        world.Dispose();
    }

    private static Texture Picture(string name, int w, int h) => new(name, w, h, new byte[w * h * 4]);

    private static ImageAsync NewImage(bool active = true)
    {
        var go = new GameObject("picture", typeof(RectTransform));
        // Switched off before the components are added, so an inactive image has never been active
        // with them.
        go.SetActive(active);
        ((RectTransform)go.transform).sizeDelta = new Vector2(300, 300);
        go.AddComponent<Image>();
        return go.AddComponent<ImageAsync>();
    }

    [Fact]
    public void Loads_in_the_background_announces_then_fades_in_over_a_quarter_second()
    {
        var image = NewImage();
        Assert.Equal(0f, image.image!.color.A);
        image.LoadAsync("common", "toy_001");
        Assert.True(image.beStartRoutine);
        world.Host.RunUntil(() => world.Log.Count(Loaded) == 1, 1);
        var notice = world.Log.Of(Loaded).Single();
        Assert.Equal(("common", "toy_001"), ((string)notice.Arg1!, (string)notice.Arg2!));
        Assert.Equal("toy_001", image.image.sprite!.Name);
        // The notice comes before the fade: the sprite is set while the tint is still fully
        // transparent.
        Assert.Equal(0f, image.image.color.A);

        var alphas = new List<float>();
        for (int i = 0; i < 9; i++) { world.Host.Step(); alphas.Add(image.image.color.A); }
        // Each frame adds about 0.133, so seven frames reach 0.93 and the eighth would pass 1 and
        // is held there.
        Assert.InRange(alphas[0], 0.1f, 0.2f);  // 1/30 s x 4
        Assert.Equal(1f, alphas[7]);  // the eighth frame passes 0.25 s
        Assert.Equal(ColorF.White, image.image.color);
    }

    [Fact]
    public void Two_requests_in_one_frame_load_only_the_second()
    {
        var image = NewImage();
        image.LoadAsync("common", "toy_001");
        image.LoadAsync("common", "toy_002");
        world.Host.Step(10);
        // The first request never reaches the loader, which shows that LoadAsync does not call it
        // at once.
        Assert.Equal([("common", "toy_002")], asked);
        Assert.Equal("toy_002", image.sprite!.Name);
        Assert.Equal(1, world.Log.Count(Loaded));
    }

    [Fact]
    public void A_request_on_an_inactive_image_loads_once_it_is_shown_and_a_shown_again_picture_needs_no_load()
    {
        var image = NewImage(active: false);
        image.LoadAsync("common", "toy_003");
        world.Host.Step(5);
        Assert.Empty(asked);
        image.gameObject.SetActive(true);
        world.Host.Step(15);
        Assert.Equal([("common", "toy_003")], asked);
        Assert.Equal(ColorF.White, image.image!.color);

        // Switching off clears the sprite, tint and asset name, yet switching on restores the same
        // picture at full tint immediately, with no fade, no new request and no second notice.
        image.gameObject.SetActive(false);
        Assert.Null(image.image.sprite);
        Assert.Equal(0f, image.image.color.A);
        Assert.Null(image.assetName);
        image.gameObject.SetActive(true);
        Assert.Equal("toy_003", image.image.sprite!.Name);
        Assert.Equal(ColorF.White, image.image.color);
        world.Host.Step(3);
        Assert.Single(asked);
        Assert.Equal(1, world.Log.Count(Loaded));
    }

    [Fact]
    public void Native_size_is_clamped_to_the_maximum_on_each_axis()
    {
        var image = NewImage();
        image.setToNativeSize = true;
        image.enableMaximumSize = true;
        image.maximumSize = new Vector2(100, 100);
        image.preserveAspect = true;
        image.SetImage(Picture("wide", 200, 50));
        var r = image.image!.rectTransform.rect;
        // The axes are clamped separately: width 200 is cut to 100 while height 50 stays, rather
        // than shrinking to 25 in proportion. Keeping the proportions is left to the inner image's
        // preserveAspect.
        Assert.Equal((100f, 50f), (r.Width, r.Height));
        Assert.True(image.image.preserveAspect);
    }

    [Theory]
    [InlineData("missing_toy", false)]
    [InlineData("toy_004", true)]
    public void A_picture_that_cannot_be_had_leaves_the_image_empty_in_its_start_tint(string asset, bool noManifest)
    {
        // Covers two failures: a load that finishes with no picture, and a loader that returns no
        // operation at all.
        if (noManifest) ImageAsync.PictureLoader = (_, _) => null;
        var image = NewImage();
        var start = new ColorF(1, 0, 0, 0.5f);
        image.LoadAsync("common", asset, start, ColorF.White);
        world.Host.Step(15);
        Assert.Equal(start, image.image!.color);
        Assert.Null(image.image.sprite);
        Assert.Equal(0, world.Log.Count(Loaded));
    }

    private FriendFaceIcon FaceRow(int icons)
    {
        var row = new GameObject("faces").AddComponent<FriendFaceIcon>();
        for (int i = 0; i < icons; i++)
        {
            var icon = NewImage();
            icon.transform.SetParent(row.transform, false);
            row.faceIcons.Add(icon.image!);
        }
        return row;
    }

    [Fact]
    public void Face_icons_fill_as_many_as_there_are_images_and_switch_the_rest_of_the_first_six_off()
    {
        var row = FaceRow(7);
        // Eight ids for seven images: the extra id is dropped, and zeros still count as ids, so
        // each image stays enabled and asks for a picture.
        row.SetFaceIcon([20001001, 20002001, 0, 0, 0, 0, 0, 0]);
        world.Host.Step(2);
        Assert.All(row.faceIcons, i => Assert.True(i.enabled));
        // The asset name is the id padded to nine digits plus "-navi", so 20001001 becomes
        // 020001001-navi.
        Assert.Equal(("common", "020001001-navi"), asked[0]);
        Assert.Equal(7, asked.Count);  // one per image, the last id left out

        row.SetFaceIcon([0, 20002001]);
        // Two ids leave images 2 to 5 switched off. The seventh is enabled by hand before a second
        // call to show that SetFaceIcon leaves it as it was.
        row.faceIcons[6].enabled = true;
        row.SetFaceIcon([0, 20002001]);
        world.Host.Step(2);
        Assert.Equal([true, true, false, false, false, false, true], row.faceIcons.Select(i => i.enabled));
        Assert.Contains(("common", "000000000-navi"), asked);
    }

    [Fact]
    public void Face_icons_without_images_do_nothing_and_an_unknown_friend_s_slot_stays_empty()
    {
        var none = FaceRow(0);
        none.SetFaceIcon([0]);
        Assert.Empty(none.friendIds);
        var row = FaceRow(2);
        row.SetFaceIcon([99999]);
        world.Host.Step(3);
        // An unknown id asks for no picture but keeps its image enabled, while the image that got
        // no id is switched off.
        Assert.Empty(asked);
        Assert.True(row.faceIcons[0].enabled);
        Assert.False(row.faceIcons[1].enabled);
    }
}
