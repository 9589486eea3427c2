using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the park parts still to come, each answering as its part will so the start-up
/// runs through: the robots publish their finish notice and the tutorial only lifts the white board and the loading frame so the park shows.
/// </summary>
public static class ParkStandIns
{
    public static void Install()
    {
        ParkNeighbours.roManagerSetup.Install(RoManagerSetup);
        ParkNeighbours.tutorialMain.Install(TutorialMain);
    }

    public static IEnumerator RoManagerSetup()
    {
        Publisher.Publish("Main.Notice.AreaPocobotDrawFinished");
        yield break;
    }

    public static IEnumerator TutorialMain(Behaviour host, Image? board)
    {
        if (board) board!.gameObject.SetActive(false);
        host.Publish("BackGroundFrame.Request.DepthBack");
        yield break;
    }
}
