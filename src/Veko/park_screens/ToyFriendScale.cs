using System.Numerics;

namespace Veko.UI;

/// <summary>The local scale of a toy placed on a rest spot and of the toy and friend previews.</summary>
public static class ToyFriendScale
{
    public static readonly Vector3 data = new(0.6f, 0.6f, 1f);
}
