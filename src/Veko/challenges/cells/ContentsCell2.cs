namespace Veko.UI;

/// <summary>Attraction cell pattern 2; the patterns differ only in their templates.</summary>
public sealed class ContentsCell2 : AContentsCell
{
    public IContentsType? contentsType;

    public override void OnInitialize(IContentsType contentsType) => this.contentsType = contentsType;

    public override void ViewCell() => ViewAll();
}
