namespace Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine patches: corners keep their size, edges and centre stretch (see <see cref="Image.border"/>).</summary>
    Sliced,
    /// <summary>Only the part given by <see cref="Image.fillAmount"/> is shown.</summary>
    Filled,
}
