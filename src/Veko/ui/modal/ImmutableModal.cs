namespace Veko.UI;

/// <summary>A fading modal without logic of its own.</summary>
public sealed class ImmutableModal : FadeModalBase
{
}
