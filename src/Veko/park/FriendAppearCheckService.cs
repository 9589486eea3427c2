using Brennow.Service;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

/// <summary>
/// The friend-appear polling service: at most one <see cref="FriendAppearCheckServiceInstance"/>, on an
/// object kept across scene loads. <see cref="StartUp"/> does not poll by itself; callers publish
/// "FriendAppearCheck.Request.Start" (or the forced pass) right after it.
/// </summary>
public static class FriendAppearCheckService
{
    public static FriendAppearCheckServiceInstance? instance;

    public static bool isAlive => ServiceObject.IsAlive(instance);

    /// <summary>Keeps an answer in the player's cache until it is handed to the presentation, with what was shown before it.</summary>
    public static void HoldUnpresented(long areaId, TavomanCastResult result) => DataCache.UnpresentedCastResult = UnpresentedCastResult.Keep(areaId, result);

    /// <summary>The answer is being presented.</summary>
    public static void ForgetUnpresented() => DataCache.UnpresentedCastResult = null;

    /// <summary>Hands over the kept answer when it is of <paramref name="areaId"/>, and forgets it in any case.</summary>
    public static UnpresentedCastResult? TakeUnpresented(long areaId)
    {
        var kept = DataCache.UnpresentedCastResult;
        DataCache.UnpresentedCastResult = null;
        return kept?.AreaId == areaId ? kept : null;
    }

    public static void StartUp()
    {
        if (isAlive) return;
        instance = ServiceObject.Create<FriendAppearCheckServiceInstance>(FriendAppearCheckServiceInstance.ObjectName);
        instance.StartUp();
    }

    /// <summary>Destroys the instance: its loop, waits and subscriptions end with it.</summary>
    public static void ShutDown()
    {
        if (instance is null) return;
        FriendAppearCheckServiceInstance current = instance;
        instance = null;
        if (current) current.ShutDown();
    }

    /// <summary>
    /// Notes in <see cref="GameContext.friendExistsBeforeAppear"/> the friends on the area's toys before a
    /// presentation, and returns how many of the area's rests hold a toy. The server's friend limit may
    /// exceed the snapshot's 51 entries: the clearing and the filling stop at its end.
    /// </summary>
    public static int SnapshotFriendsBeforeAppear(long areaId)
    {
        long[] snapshot = GameContext.friendExistsBeforeAppear;
        long last = Math.Min(DataCache.ServerConfig?.user_area_max_friend ?? 0, snapshot.Length - 1);
        for (long i = 0; i <= last; i++) snapshot[i] = 0;
        int index = 0, toyCount = 0;
        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area)) return 0;
        foreach (var rest in area.area_rests)
        {
            if (!rest.HasToy()) continue;
            toyCount++;
            if (rest.toy_spots is null) continue;
            foreach (var spot in rest.toy_spots)
                if (spot.friend_id > 0 && index < snapshot.Length) snapshot[index++] = spot.friend_id;
        }
        return toyCount;
    }
}
