using System.Collections;
using System.Numerics;
using Engine;
using Master;

namespace Veko.DebugScene;

/// <summary>
/// The friend spawner: copies a template figure many times at random places, and loads one friend
/// figure for a caller. Debug builds only.
/// </summary>
public sealed class FriendsDebugController : Behaviour
{
    public const float Spread = 400;

    public int friendCount;
    public Transform? friendsEmitParent;
    public GameObject? obj;

    public void DebugFriendsInstantiate() => StartRoutine(DebugFriendsInstantiateCoroutine(friendCount));

    public IEnumerator DebugFriendsInstantiateCoroutine(int count)
    {
        if (obj is null) yield break;
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(obj, friendsEmitParent);
            copy.transform.localPosition = new Vector3(Uniform(), Uniform(), 1);
            // The template stays hidden in the scene; its copies are shown.
            copy.SetActive(true);
        }
    }

    private static float Uniform() => (float)(Random.Shared.NextDouble() * 2 - 1) * Spread;

    public IEnumerator InstantiateFriends(InstantiateFriendsParams param, Action<GameObject> callback)
    {
        var friend = Friend.GetById(param.friendId);
        if (friend is null) yield break;
        string[] info = param.friendMotionKindId != MotionDebugController.MotionInfo.ExtendKind
            ? friend.GetMotionAssetInfo(param.friendMotionKindId, param.friendMotionDirectionIsRight)
            : friend.GetMotionExAssetInfo(param.friendMotionExtendId);
        GameObject? figure = null;
        yield return MotionDebugController.LoadFigure(info[0], info[1], built => figure = built);
        if (figure is not null) callback(figure);
    }
}
