/*
 * Carries the values ToySpot.Converter reads for one spot; toy_id and toy_spot_no together
 * identify it in ToySpot.GetByPK.
 */
namespace Master;

/// <summary>One row of the "toy_spots" table.</summary>
public class ToySpotEntity
{
    public int toy_id;
    public int toy_spot_no;
    public bool motion_direction_left;
    public bool motion_direction_right;
    public bool shadow_friend;
    public bool shadow_toy;
    public bool water;
    public bool walking;
    public string animator_params = "";
}
