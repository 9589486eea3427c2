namespace Veko.Main;

/// <summary>How the player pays for a bun: the free blue one, a red one by video or by pkpk.</summary>
public enum TavomanDistributeType
{
    Free = 0,
    Movie = 1,
    Pkpk = 2,
}
