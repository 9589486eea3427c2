using Engine;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Robot;

/// <summary>
/// Friends an answer sends home are gone: the answer brings none of them again, the server's area holds none of them,
/// and once the going-away notice has shown none of them stands in the park (until a later answer brings it back).
/// </summary>
internal sealed partial class RobotWatch
{
    private static (RobotCheck Check, string Name)[] FriendsHomeLooks => [(RobotCheck.FriendsHome, "friends home"), (RobotCheck.FriendsHome, "gone friends")];

    // The friends the latest answer told gone, in which area, and whether its notice has shown since.
    private (HashSet<long> Friends, long Area, bool NoticeShown)? sentHome;

    private void FriendsHomeTopic(string topic, object? arg1)
    {
        if (!On(RobotCheck.FriendsHome)) return;
        if (topic == ModalTopic.Request.Open && Equals(arg1, TavomanCastResultProcessor.GoingAwayFriendModal) && sentHome is { } told)
            sentHome = told with { NoticeShown = true };
        if (topic != TavomanCastResultProcessor.ResultTopic || arg1 is not TavomanCastResult result) return;
        var came = result.friend_appear.Select(a => a.friend_id).ToHashSet();
        // A later answer may bring a friend back: it stands again rightly.
        sentHome?.Friends.ExceptWith(came);
        if (result.going_away_friend is not { } gone || DataCache.User is not { } user) return;
        Look("friends home");
        var back = gone.friends.Where(came.Contains).ToList();
        if (back.Count > 0)
            throw robot.Fail($"the answer that tells friends {string.Join(",", gone.friends)} gone brings {string.Join(",", back)} of them again "
                + $"(it brings {string.Join(",", came)})");
        CheckGoneOnServer(gone.friends);
        sentHome = (gone.friends.ToHashSet(), user.last_accessed_area_id, false);
    }

    // The server holds none of the friends it told gone on a spot of the player's area, just as it tells them.
    private void CheckGoneOnServer(long[] gone)
    {
        // An answer a fault held may have been settled long before it arrives.
        if (robot.FaultActive || robot.AccountGone || robot.World.Server.Players.Find(DataCache.UserId) is not { } p) return;
        long now = robot.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var rest in p.Rests.Where(r => r.AreaId == p.LastAccessedAreaId))
            foreach (var spot in rest.Spots.Where(s => gone.Contains(s.FriendId) && s.VisibleEnd > now))
                throw robot.Fail($"the server tells friend {spot.FriendId} gone but holds it on spot {spot.SpotNo} of rest {rest.RestNo} of area {rest.AreaId} until {spot.VisibleEnd}");
    }

    private void CheckGoneFromPark()
    {
        if (sentHome is not { NoticeShown: true, Friends.Count: > 0 } told || !ParkQuiet() || DataCache.User?.last_accessed_area_id != told.Area) return;
        Look("gone friends");
        var standing = (GameObject.Find("Area/Toys")?.GetComponentsInChildren<FriendController>() ?? [])
            .Where(f => f && f.gameObject.activeInHierarchy && told.Friends.Contains(f.friendId)).ToList();
        if (standing.Count > 0)
            throw robot.Fail($"friend {standing[0].friendId} stands on rest {standing[0].restNo} of area {standing[0].areaId} after the going-away notice told it gone "
                + $"(told gone: {string.Join(",", told.Friends)})");
    }
}
