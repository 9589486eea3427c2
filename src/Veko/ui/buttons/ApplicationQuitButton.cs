using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>The quit confirmation's confirm button: quits the application.</summary>
public sealed class ApplicationQuitButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Application.Quit);
}
