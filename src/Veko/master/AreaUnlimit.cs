using Veko.Service.API.Model;

namespace Master;

/// <summary>Coin prices of the successive area unlocks. Table "area_unlimits".</summary>
public class AreaUnlimit : Holder<AreaUnlimitEntity>
{
    public const string TableName = "area_unlimits";

    /// <summary>Area 51 lies outside the unlock sequence.</summary>
    public const long AreaOutsideSequence = 51;

    /// <summary>The coin price of the player's next area unlock; 0 when the table prices none.</summary>
    public static int GetNextCost()
    {
        var held = PlayerStateSource.UserAreaIds();
        int n = held.Count + 1;
        if (held.Contains(AreaOutsideSequence))
            n--;
        return Rows.FirstOrDefault(r => r.no == n)?.unlimit_coin ?? 0;
    }

    public override AreaUnlimitEntity Converter(Dictionary<string, object?> record) => new()
        {
            no = RecordReader.Int(record, "no", required: true),
            unlimit_coin = RecordReader.Int(record, "unlimit_coin", required: true),
        };
}
