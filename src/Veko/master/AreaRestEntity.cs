namespace Master;

/// <summary>One row of the "area_rests" table.</summary>
public class AreaRestEntity
{
}
