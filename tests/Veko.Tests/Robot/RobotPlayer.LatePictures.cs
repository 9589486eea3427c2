using Veko.LocalServer.Bundles;
using Veko.LocalServer.Faults;
using static Veko.LocalServer.State.MasterRows;

namespace Veko.Tests.Robot;

/// <summary>
/// A slow line, seeded: a third of the friends' pictures come late on their first download, later than the park looks for an
/// arriving friend. The park then presents the arrival without its friend and says so in its late-load report; the visit's
/// coins are the server's all the same, so every balance drawn is still the server's once the park is quiet.
/// </summary>
internal sealed partial class RobotPlayer
{
    private readonly HashSet<long> latePictures = new();

    /// <summary>Arms the late first download of some friends' pictures, drawn from the walk's seed (its own draw, so the walk's choices stay its seed's).</summary>
    public void LetPicturesComeLate()
    {
        var draw = new Random(Seed * 7919 + 17);
        foreach (long friendId in Of(World.Server.Context.Masters, "friends").Select(r => Long(r, "id")).Order())
        {
            if (draw.Next(3) != 0) continue;
            // Longer than the park's ten looks of half a second for an arriving friend.
            var delay = TimeSpan.FromSeconds(8 + draw.Next(12));
            World.Server.Faults.Arm(ServerFault.DelayBy(delay, BundleEndpoints.Folder + "/friend_" + friendId.ToString("D9", System.Globalization.CultureInfo.InvariantCulture)));
            latePictures.Add(friendId);
        }
    }

    /// <summary>The late-load report of a friend whose picture the robot made late: the park's own road for it.</summary>
    public bool MadeLate(string message) =>
        latePictures.Any(id => message.StartsWith($"フレンズID: {id} /", StringComparison.Ordinal));
}
