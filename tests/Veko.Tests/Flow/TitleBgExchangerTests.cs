/*
 * Checks which title background is picked from the stored area ids, by fixing the draw and then
 * reading the asset name and image alpha after one frame and a call to Init.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.Flow;

public sealed class TitleBgExchangerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Draw is static, so the delegate found here is put back in Dispose; otherwise a fixed draw
    /// would leak into later tests.
    /// </summary>
    private readonly Func<int, int> draw = TitleBgExchanger.Draw;

    public void Dispose()
    {
        TitleBgExchanger.Draw = draw;
        host.Dispose();
    }

    [Theory]
    [InlineData("", 0, null)]
    [InlineData("3", 0, "03-titlebg")]
    [InlineData("3", 1, null)]          // k = n: the default picture
    [InlineData("1,12,7", 1, "12-titlebg")]
    [InlineData("1,x,7", 1, null)]      // a damaged entry falls back to the default
    public void The_pick_is_one_stored_area_or_the_default_one_chance_in_n_plus_one(string stored, int k, string? asset)
    {
        SettingsStore.SetString(TitleBgExchanger.AreaIdsKey, stored);
        int drawnFrom = -1;
        // Keeps the n it is given and returns the row's k: "1,12,7" gives n = 3, and k = 1 takes
        // the second id, 12.
        TitleBgExchanger.Draw = n => { drawnFrom = n; return k; };
        var go = new GameObject("Background", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var exchanger = go.AddComponent<TitleBgExchanger>();
        exchanger.bg = image;
        host.Step();
        Assert.Equal(0f, image.color.A);

        Assert.Equal(asset is not null, exchanger.Init());
        // Splitting an empty string still yields one piece, so the count is compared only when ids
        // are stored.
        if (stored.Length > 0) Assert.Equal(stored.Split(',').Length, drawnFrom);
        Assert.Equal(asset, go.GetComponent<ImageAsync>()?.assetName);
        if (asset is null) Assert.Equal(1f, image.color.A);
        else Assert.Equal(TitleBgExchanger.TitleBgAssetBundleName, go.GetComponent<ImageAsync>()!.bundleName);
    }
}
