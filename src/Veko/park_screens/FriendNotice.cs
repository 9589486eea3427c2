using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Main;

namespace Veko.UI;

/// <summary>What the arrival notices share: amounts as they read, the friend's picture, and the fly-in of a granted reward.</summary>
public static class FriendNotice
{
    /// <summary>An amount with thousands separated by commas.</summary>
    public static string Amount(long value) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}", value);

    /// <summary>A count of things left behind ("3こ").</summary>
    public static string Pieces(long value) => string.Format(CultureInfo.InvariantCulture, "{0}こ", value);

    /// <summary>Loads the friend's detail picture into the image at the path.</summary>
    public static void Picture(Transform root, string path, FriendEntity friend)
    {
        string[] detail = friend.GetDetail1AssetInfo();
        root.Find(path)?.GetComponent<ImageAsync>()?.LoadAsync(detail[0], detail[1]);
    }

    /// <summary>Sets the image at the path to the first of the sprites, when there is one.</summary>
    public static void FirstSprite(Transform root, string path, string[] sprites)
    {
        if (sprites.Length > 0 && root.Find(path)?.GetComponent<Image>() is { } image) image.spriteName = sprites[0];
    }

    /// <summary>Flies the amounts the server already credited into the status display.</summary>
    public static void FlyIn(Component from, long coin, long pkpk) =>
        from.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { pattern = GainRewardAnimPattern.BOUND, coin = coin, pkpk = pkpk });
}
