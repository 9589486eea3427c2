using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the park parts still to come, each answering as its part will so the start-up
/// runs through: the sparkles answer at once and take
/// no touch, and the tutorial only lifts the white board and the loading frame so the park shows.
/// </summary>
public static class ParkStandIns
{
    public const string SparklesRequest = "Main.Request.UpdateAndDrawAllAppearingSparkles";
    public const string SparklesFinished = "Main.Notice.UpdateAndDrawAllAppearingSparklesFinished";

    public static void Install()
    {
        ParkNeighbours.serveSparkles.Install(ServeSparkles);
        ParkNeighbours.tutorialMain.Install(TutorialMain);
        CastResultStandIns.Install();
        ParkNeighbours.sparkleTapJudge.Install(_ => false);
    }

    public static void ServeSparkles(Behaviour host) => host.Subscribe(SparklesRequest, () => Publisher.Publish(SparklesFinished));

    public static IEnumerator TutorialMain(Behaviour host, Image? board)
    {
        if (board) board!.gameObject.SetActive(false);
        host.Publish("BackGroundFrame.Request.DepthBack");
        yield break;
    }
}
