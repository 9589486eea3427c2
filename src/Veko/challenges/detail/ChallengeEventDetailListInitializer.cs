using Engine;

namespace Veko.UI;

/// <summary>Fills the event detail's target-friend list, one friend id per cell.</summary>
public class ChallengeEventDetailListInitializer : ListInitializer
{
    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is long friendId) cell.GetComponent<ChallengeEventDetailCell>()?.Setup(friendId);
    }
}
