namespace Veko.Attraction;

/// <summary>One cell id and the grid-object template it stands for.</summary>
public sealed class GimmickPair(int id, GridBaseObject template)
{
    public int key = id;
    public GridBaseObject value = template;
}
