using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Main;

/// <summary>
/// An area answer whose presentation did not start, with the friends that were on the area's toys and
/// the amounts the status counters showed before it: the server has settled and paid its arrivals, so
/// the park presents it when it shows the area again, counting up from those amounts.
/// </summary>
public sealed record UnpresentedCastResult(long AreaId, TavomanCastResult Result, long[] FriendsBefore, long[] ShownBefore)
{
    /// <summary>Kept now, as the polling pass noted it before asking.</summary>
    public static UnpresentedCastResult Keep(long areaId, TavomanCastResult result) => new(areaId, result,
        (long[])GameContext.friendExistsBeforeAppear.Clone(),
        [DataCache.tmp_coin_display, DataCache.tmp_pkpk_display, DataCache.tmp_material_wood_display, DataCache.tmp_material_cloth_display,
            DataCache.tmp_material_stone_display, DataCache.tmp_material_gum_display, DataCache.tmp_material_iron_display]);

    /// <summary>Puts the amounts shown before the answer back as the counters' starting amounts.</summary>
    public void RestoreShown()
    {
        DataCache.tmp_coin_display = ShownBefore[0];
        DataCache.tmp_pkpk_display = ShownBefore[1];
        DataCache.tmp_material_wood_display = ShownBefore[2];
        DataCache.tmp_material_cloth_display = ShownBefore[3];
        DataCache.tmp_material_stone_display = ShownBefore[4];
        DataCache.tmp_material_gum_display = ShownBefore[5];
        DataCache.tmp_material_iron_display = ShownBefore[6];
    }
}
