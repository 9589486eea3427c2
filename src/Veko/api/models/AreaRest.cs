using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One rest of an area, with the toy placed on it and that toy's spots.</summary>
public sealed class AreaRest
{
    private const string Name = "Model.AreaRest";

    public AreaRest(IDictionary<string, object?> param)
    {
        rest_no = Long(param, "rest_no", Name);
        toy_id = OptionalLong(param, "toy_id", Name);
        if (!param.TryGetValue("toy_spots", out var value))
            return;
        var spots = AsList(value, "toy_spots", Name);
        toy_spots = new ToySpot[spots.Count];
        for (int i = 0; i < toy_spots.Length; i++)
        {
            var spot = AsObject(spots[i], "toy_spots", Name);
            // Every spot carries the toy of its rest, whatever the answer said.
            spot["toy_id"] = toy_id;
            toy_spots[i] = new ToySpot(spot);
        }
    }

    public long rest_no { get; }

    /// <summary>The toy on the rest; 0 = none.</summary>
    public long toy_id { get; }

    /// <summary>The spots of the placed toy, or none.</summary>
    public ToySpot[]? toy_spots { get; }

    public bool HasToy() => toy_id != 0;

    public bool IsExistsFriend(long friendId) => toy_spots is not null && toy_spots.Any(spot => spot.friend_id == friendId);
}
