using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// Stand-ins for the park parts still to come, each answering as its part will so the start-up
/// runs through: the robots publish their finish notice, and the sparkles answer at once and take
/// no touch.
/// </summary>
public static class ParkStandIns
{
    public const string SparklesRequest = "Main.Request.UpdateAndDrawAllAppearingSparkles";
    public const string SparklesFinished = "Main.Notice.UpdateAndDrawAllAppearingSparklesFinished";

    public static void Install()
    {
        ParkNeighbours.roManagerSetup.Install(RoManagerSetup);
        ParkNeighbours.serveSparkles.Install(ServeSparkles);
        CastResultStandIns.Install();
        ParkNeighbours.sparkleTapJudge.Install(_ => false);
    }

    public static IEnumerator RoManagerSetup()
    {
        Publisher.Publish("Main.Notice.AreaPocobotDrawFinished");
        yield break;
    }

    public static void ServeSparkles(Behaviour host) => host.Subscribe(SparklesRequest, () => Publisher.Publish(SparklesFinished));
}
