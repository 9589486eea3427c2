using System.Collections;
using Engine;

namespace Veko.UI;

/// <summary>The notice that the restoration is complete; its close button appears after a short wait.</summary>
public sealed class AreaRestoreCompleteModal : FadeModalBase
{
    public const float CloseButtonDelay = 3f;

    public GameObject? closeButtonObj;

    private Routine? activate;

    public override void Setup(object? data)
    {
        closeButtonObj?.SetActive(false);
        if (activate is not null) StopRoutine(activate);
        activate = StartRoutine(ShortWaitAndCloseButtonActivate());
    }

    private IEnumerator ShortWaitAndCloseButtonActivate()
    {
        yield return new WaitSeconds(CloseButtonDelay);
        closeButtonObj?.SetActive(true);
    }
}
