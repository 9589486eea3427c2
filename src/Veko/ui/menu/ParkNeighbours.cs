using System.Collections;
using Engine;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>
/// What the park asks of its parts that are not built yet: the guide robots' set-up. The composition root installs it
/// (the park's stand-ins of <c>ParkStandIns</c> where one is needed for the start-up to go on).
/// </summary>
public static class ParkNeighbours
{
    /// <summary>The guide robots' set-up; ends after publishing "Main.Notice.AreaPocobotDrawFinished".</summary>
    public static readonly Seam<Func<IEnumerator>> roManagerSetup = new("ParkNeighbours.roManagerSetup");

}
