using Engine;
using Tellun;

namespace Veko.UI;

/// <summary>Fills the toy grid, three tiles a row; remembers the toys whose sheet was shown so recycled tiles stay confirmed.</summary>
public sealed class ToyArchiveInitializer : TileListInitializer
{
    public Dictionary<long, bool> confirmedShowToyDetail = new();

    protected override void Start() => this.Subscribe<int>(ToyArchiveModal.ShowDetailTopic, ConfirmedShowToyDetail);

    public void ConfirmedShowToyDetail(int toyId) => confirmedShowToyDetail[toyId] = true;

    public override void SetupTile(Transform tile, object? item)
    {
        if (item is not ToyViewOrder row || tile.GetComponent<ToyArchiveTile>() is not { } view) return;
        if (!row.confirmedShowToyDetail) row.confirmedShowToyDetail = confirmedShowToyDetail.ContainsKey(row.masterToy.id);
        view.Apply(row);
    }
}
