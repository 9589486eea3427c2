namespace Veko.Attraction;

/// <summary>Cell id to gimmick template.</summary>
public sealed class GimmickMapping
{
    public GimmickTable table = new();
}
