namespace Master;

/// <summary>The rest spots of the areas. Table "area_rests".</summary>
public class AreaRest : Holder<AreaRestEntity>
{
    public const string TableName = "area_rests";

    public override AreaRestEntity Converter(Dictionary<string, object?> record) => new();
}
