using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the park parts still to come, each answering as its part will so the start-up
/// runs through: the robots publish their finish notice.
/// </summary>
public static class ParkStandIns
{
    public static void Install()
    {
        ParkNeighbours.roManagerSetup.Install(RoManagerSetup);
    }

    public static IEnumerator RoManagerSetup()
    {
        Publisher.Publish("Main.Notice.AreaPocobotDrawFinished");
        yield break;
    }

}
