namespace Veko.UI;

/// <summary>Cells of the conversation tab (2) and the friend-archive tab (4).</summary>
public sealed class ChallengeListOtherInitializer : ChallengeListCellInitializer
{
}
