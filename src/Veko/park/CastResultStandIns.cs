using Tellun;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the cast-result presentation's later parts, so the presentation runs end to end: the
/// modals not built yet close as soon as they are opened. Every call is recorded in <see cref="Calls"/>.
/// </summary>
public static class CastResultStandIns
{
    public static readonly List<string> Calls = new();

    public static void Install()
    {
        Calls.Clear();
        CastResultNeighbours.openNoticeModal.Install(CloseAtOnce);
        CastResultNeighbours.openFriendLevelupModal.Install(CloseAtOnce);
        CastResultNeighbours.openAreaRestUnlimitModal.Install(CloseAtOnce);
        ParkNeighbours.leaveEffectIsAnimating.Install(() => false);
        ParkNeighbours.leaveEffectExecute.Install(batch =>
        {
            Calls.Add("LeaveFriends:" + batch.Count);
            return Enumerable.Empty<object>().GetEnumerator();
        });
        ParkNeighbours.leaveEffectMessage.Install(friendId => Calls.Add("LeaveFriendMessage:" + friendId));
    }

    private static void CloseAtOnce(string path, object? data)
    {
        Calls.Add(path);
        Publisher.Publish(ModalTopic.Notice.Closed, path);
    }
}
