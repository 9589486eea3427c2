namespace Veko.UI;

/// <summary>The quit confirmation: a fading modal; its confirm button quits, any other close leaves the game running.</summary>
public sealed class ApplicationQuitModal : FadeModalBase
{
}
