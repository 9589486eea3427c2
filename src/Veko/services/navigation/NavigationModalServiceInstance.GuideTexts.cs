using Veko.Service.API;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;

namespace Veko.Service;

// The four requests that show the service's own scripts (GuideTexts), all with guide robot Ⅲ's face.
public sealed partial class NavigationModalServiceInstance
{
    private static string PlayerName => DataCache.User?.name ?? "";

    public void TutorialNavigation()
    {
        GameContext.TP step = GameContext.tutorialProgress;
        RequestShowing(GuideTexts.TutorialPhase(step), GuideTexts.Ro3FaceId, [GuideTexts.TutorialPage(step, PlayerName)]);
    }

    public void AttractionTutorial(int progress)
    {
        var (phase, pages) = GuideTexts.AttractionTutorial(progress, PlayerName);
        RequestShowing(phase, GuideTexts.Ro3FaceId, pages);
    }

    public void FirstVisit(string? callPhase)
    {
        if (GuideTexts.FirstVisit(callPhase, PlayerName) is not { } pages) return;
        RequestShowing(callPhase, GuideTexts.Ro3FaceId, pages);
    }

    public void Ro3Navigation(int type)
    {
        // Kinds other than 0 have no script.
        if (GuideTexts.Ro3(type) is not { } pages) return;
        RequestShowing(Phase.Habitory, GuideTexts.Ro3FaceId, pages);
    }
}
