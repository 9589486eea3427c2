/*
 * Holds the area and rest numbers of one unlock event, both read from the decoded answer at
 * construction and fixed afterwards, under the event type AreaRestUnlimit.
 */
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API.Model;

/// <summary>One more rest of an area became usable.</summary>
public sealed class AreaRestUnlimit : FriendAppearEventBase
{
    private const string Name = nameof(AreaRestUnlimit);

    public AreaRestUnlimit(IDictionary<string, object?> param) : base(FriendAppearEventType.AreaRestUnlimit)
    {
        area_id = Long(param, "area_id", Name);
        rest_no = Long(param, "rest_no", Name);
    }

    public long area_id { get; }
    public long rest_no { get; }
}
