using System.Globalization;
using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>A row of up to six friend face icons, each an image with an <see cref="ImageAsync"/>.</summary>
public sealed class FriendFaceIcon : Behaviour
{
    private const int ShownIcons = 6;
    private const string CommonBundle = "common";
    private static readonly long[] GuideRobotIds = [0, 20001001, 20002001];

    public List<Image> faceIcons = new();
    public long[] friendIds = [];

    public void SetFaceIcon(IEnumerable<long> ids)
    {
        if (faceIcons.Count == 0) return;
        friendIds = ids.ToArray();
        int index = 0;
        foreach (long id in friendIds)
        {
            if (index >= faceIcons.Count) break;
            Image icon = faceIcons[index];
            icon.enabled = true;
            if (Asset(id) is { } pair && icon.GetComponent<ImageAsync>() is { } async)
                async.LoadAsync(pair.Bundle, pair.Asset, new Engine.Rendering.ColorF(1, 1, 1, 0), Engine.Rendering.ColorF.White);
            index++;
        }
        for (; index < ShownIcons && index < faceIcons.Count; index++) faceIcons[index].enabled = false;
    }

    /// <summary>The navigation icon of a friend or guide robot; none for an unknown friend (its slot stays empty).</summary>
    private static (string Bundle, string Asset)? Asset(long id)
    {
        if (GuideRobotIds.Contains(id)) return (CommonBundle, id.ToString("D9", CultureInfo.InvariantCulture) + "-navi");
        if (Friend.GetById(id) is not { } friend) return null;
        string[] info = friend.GetNaviIconAssetInfo();
        return (info[0], info[1]);
    }
}
