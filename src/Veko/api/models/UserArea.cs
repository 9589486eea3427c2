using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One of the player's areas with its rests (an element of "user_areas").</summary>
public sealed class UserArea
{
    private const string Name = nameof(UserArea);

    public UserArea(IDictionary<string, object?> param)
    {
        area_id = Long(param, "area_id", Name);
        var rests = AsList(Required(param, "area_rests", Name), "area_rests", Name);
        area_rests = new AreaRest[rests.Count];
        for (int i = 0; i < area_rests.Length; i++)
            area_rests[i] = new AreaRest(AsObject(rests[i], "area_rests", Name));
    }

    public long area_id { get; }

    public AreaRest[] area_rests { get; }

    /// <summary>The first rest on whose toy the friend is, or none.</summary>
    public AreaRest? GetAreaRestByFriendId(long friendId) => area_rests.FirstOrDefault(rest => rest.IsExistsFriend(friendId));

    /// <summary>The spot the friend is on, or none.</summary>
    public ToySpot? GetToySpotByFriendId(long friendId) =>
        GetAreaRestByFriendId(friendId)?.toy_spots?.FirstOrDefault(spot => spot.friend_id == friendId);
}
