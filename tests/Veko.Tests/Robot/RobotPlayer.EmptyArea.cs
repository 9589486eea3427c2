using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// A player in an area with no toy standing puts one on a rest first (the toy button, a rest spot, a toy of the list):
/// without a toy no friend comes, and the rules that watch arrivals would watch nothing.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often, in a quiet park whose area has no toy, the robot goes to put one.
    private const double EmptyAreaChance = 0.5;

    private bool EmptyAreaRoad() =>
        watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds) && AreaWithoutToy() is { } area && random.NextDouble() < EmptyAreaChance && PutAToy(area);

    /// <summary>The area the park shows, when none of its rests holds a toy (the bun button then has the guide say so).</summary>
    private static UserArea? AreaWithoutToy() =>
        DataCache.User is { } user && DataCache.UserAreaDict.TryGetValue(user.last_accessed_area_id, out var area) && !area.area_rests.Any(r => r.HasToy())
            ? area : null;

    /// <summary>From the quiet park, a toy of the list on one of the area's empty rests; false when no ground is in view for the hold.</summary>
    private bool PutAToy(UserArea area)
    {
        // A hold on open ground: the rest spots take the next tap (a hold on an empty rest opens its toy list at once).
        var ground = Enumerable.Range(0, 6).Select(i => OnFrame(GroundPoint(i))).OfType<System.Numerics.Vector2>().ToList();
        if (ground.Count == 0) return false;
        var hold = ground[random.Next(ground.Count)];
        Note($"put-a-toy (hold {hold.X:0},{hold.Y:0})");
        World.Host.PointerMove(hold.X, hold.Y);
        World.Host.PointerDown(hold.X, hold.Y);
        double until = Now + 0.9;
        while (Now < until) Frame();
        World.Host.PointerUp(hold.X, hold.Y);
        // The spots take taps once the park has zoomed out and its guard is over.
        until = Now + 1.6;
        while (Now < until) Frame();
        if (GameContext.GetModalStackPeek() == Modal.ToyArchive) return PutFromTheList();
        // The spots may lie beyond the frame's edges: the player draws the park toward the nearest.
        for (int look = 0; ; look++)
        {
            var spots = ScreenReader.All<ToyLocation>().Where(l => l.isToyPutMode && l.restSetCollider is not null && l.areaRestEntity is { } rest
                && area.area_rests.Any(r => r.rest_no == rest.rest_no && !r.HasToy())).Select(l => l.restSetCollider!.WorldCenter).ToList();
            if (spots.Count == 0 || look == 4 || AreaCamera is not { } camera) return true;
            var onFrame = spots.Select(OnFrame).OfType<System.Numerics.Vector2>().ToList();
            if (onFrame.Count > 0)
            {
                var at = onFrame[random.Next(onFrame.Count)];
                Note($"tap-rest-spot {at.X:0},{at.Y:0}");
                Tap(at);
                return PutFromTheList();
            }
            DragToward(spots.MinBy(w => Math.Abs(camera.WorldToScreenPoint(new System.Numerics.Vector3(w, 0)).X - ScreenReader.Width / 2)));
            until = Now + 0.5;
            while (Now < until) Frame();
        }
    }

    /// <summary>Once the toy list to put opens, a tap on one of its toys.</summary>
    private bool PutFromTheList()
    {
        double until = Now + 4;
        while (Now < until && !(GameContext.GetModalStackPeek() == Modal.ToyArchive && watch.Quiet())) Frame();
        until = Now + 1.6;
        while (Now < until) Frame();
        var tiles = ScreenReader.Tappable().Where(c => ScreenReader.PathOf(c.Control.transform).Contains("/ScrollView/Content/Cell ", StringComparison.Ordinal)).ToList();
        if (GameContext.GetModalStackPeek() != Modal.ToyArchive || tiles.Count == 0) return true;
        var (tile, tileAt) = tiles[random.Next(tiles.Count)];
        TapControl(tile, tileAt);
        return true;
    }

    /// <summary>Points of the park's open ground in view, left to right, for a hold.</summary>
    private static System.Numerics.Vector2 GroundPoint(int i) =>
        AreaCamera is { } camera ? ToWorld(camera, new System.Numerics.Vector2(110 + i * 105, 1000)) : default;

    private static System.Numerics.Vector2 ToWorld(Engine.Rendering.Camera camera, System.Numerics.Vector2 screen)
    {
        var w = camera.ScreenToWorldPoint(screen);
        return new System.Numerics.Vector2(w.X, w.Y);
    }
}
