namespace Veko.UI;

/// <summary>The small notice after a red bun earned by video; its data says whether its title shows.</summary>
public sealed class TavomanMovieGet : FadeModalBase
{
    // Anything but true hides the title: a wrong payload must not stop the modal from opening.
    public override void Setup(object? data) => transform.Find("Panel/Title")?.gameObject.SetActive(data is true);
}
