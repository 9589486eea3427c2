using System.Numerics;

namespace Veko.Main;

/// <summary>How a reward fly-in moves its items.</summary>
public enum GainRewardAnimPattern
{
    BOUND = 0,
    QUICK = 1,
    SHOW = 2,
}

/// <summary>Payload of "Main.Notice.GainRewardAnim": the amounts the park's status display flies in, and the name its finish notice echoes.</summary>
public sealed class GainRewardAnimParams
{
    public const string Topic = "Main.Notice.GainRewardAnim";
    public const string FinishedTopic = "Main.Notice.GainRewardAnimFinished";

    public string? name = "";
    public GainRewardAnimPattern pattern = GainRewardAnimPattern.BOUND;
    public long coin, pkpk, wood, cloth, stone, gum, iron;
    public long habitoryExp;
    public Vector3 emitPos = Vector3.Zero;

    /// <summary>Nothing to show: no amount above 0 (a request of only negative amounts counts as empty too).</summary>
    public bool isEmpty() => habitoryExp <= 0 && coin <= 0 && pkpk <= 0 && wood <= 0 && cloth <= 0 && stone <= 0 && gum <= 0 && iron <= 0;
}
