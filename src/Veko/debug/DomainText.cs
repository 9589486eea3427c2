using System.Collections;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>A label that shows the selected server's base address once one is selected.</summary>
public sealed class DomainText : Behaviour
{
    private const float PollSeconds = 0.5f;

    protected override void Start()
    {
#if !VEKO_DEBUG
        Destroy(gameObject);
#else
        StartRoutine(ShowWhenSelected());
#endif
    }

    private IEnumerator ShowWhenSelected()
    {
        while (Config.URL.kAPI.Length == 0) yield return new WaitSeconds(PollSeconds);
        if (GetComponent<Text>() is { } label) label.text = Config.URL.kAPI;
    }
}
