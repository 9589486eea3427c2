using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// The put road: a hold on a rest of the park, its toy shortcut's change, and a toy of the put list that the rest
/// takes, so toys are put, changed and taken off as a player arranges the park (the `toys` rule then holds them).
/// </summary>
internal sealed partial class RobotPlayer
{
    private const double PutParkChance = 0.08, PutScreenChance = 0.8;

    private bool PutRoad()
    {
        if (!RoadTurn(PutParkChance, PutScreenChance, out var modals, out var top, out bool park)) return false;
        switch (top)
        {
            case null when park && watch.ParkQuiet() && (World.Server.Players.Find(DataCache.UserId)?.Toys.Values.Sum() ?? 0) > 0:
                LongPressRest(onFrame: true);
                return true;
            case Modal.ToyShortcut:
                return TapNamed("/ChangeButton");
            case Modal.ToyArchive when modals.store.GetValueOrDefault(Modal.ToyArchive) is ToyArchiveModal { currentMode: ToyArchiveModal.Mode.Put }:
                var tiles = ScreenReader.Tappable().Where(c => c.Control.GetComponent<ToyArchiveTile>()?.data?.type == ToyViewOrder.Type.Put).ToList();
                if (tiles.Count == 0) return false;
                var (tile, at) = tiles[random.Next(tiles.Count)];
                TapControl(tile, at);
                return true;
            default:
                return false;
        }
    }
}
