/*
 * Shows the tag, title and explanation of the generation lock whose id equals the challenge row's
 * id. Setup makes the panel transparent, fills in the texts and asks the scroll view to refresh;
 * DrawDetailFinished is the callback that makes the panel visible again.
 */
using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>The detail of a restore challenge; the panel shows once its explanation is laid out.</summary>
public sealed class ChallengeRestoreDetailModal : FadeModalBase
{
    public CanvasGroup? panelCanvasGroup;
    public Image? restoreTagObj;
    public GameObject? faceIconImageObj;
    public Text? eventName;
    public Text? textExplainDetail;
    public ScrollVerticalVariable? scrollVerticalVariableDetail;

    public override void Setup(object? data)
    {
        if (panelCanvasGroup) panelCanvasGroup!.alpha = 0;
        if (data is not ChallengeListViewOrder row) return;
        var locks = GenerationLocks.List?.FirstOrDefault(g => g.id == row.id);
        if (restoreTagObj) restoreTagObj!.color = ChallengeTagColor.Parse(row.tag_bgcolor);
        if (eventName)
        {
            eventName!.text = locks?.challenge_comment ?? row.text;
            // The line count is taken from the text just set, so the two steps cannot be swapped:
            // one line is centred, more are left-aligned.
            eventName.alignment = ChallengeDetailModalBase.GetTextLineCount(eventName) == 1 ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        }
        if (textExplainDetail) textExplainDetail!.text = locks?.challenge_hint ?? "";
        // With no scroll view there is no callback, so the panel is revealed directly.
        if (scrollVerticalVariableDetail) scrollVerticalVariableDetail!.ForceRefresh(DrawDetailFinished);
        else DrawDetailFinished();
    }

    public void DrawDetailFinished()
    {
        if (panelCanvasGroup) panelCanvasGroup!.alpha = 1;
    }
}
