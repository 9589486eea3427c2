namespace Veko.Attraction;

/// <summary>A cell id and the name of the template it stands for.</summary>
public sealed class GimmickEntry
{
    public int id;
    public string template = "";
}
