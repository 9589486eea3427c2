using Engine.UI;

namespace Veko.Service;

/// <summary>The error modal for a network failure. The transport's error text is not shown: the screen keeps its own.</summary>
public sealed class APIErrorOtherModal : ErrorModalBase
{
    public Text? text;
}
