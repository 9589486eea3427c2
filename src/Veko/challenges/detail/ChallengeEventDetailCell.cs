using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>One target friend of a detail list: icon, name and generation mark.</summary>
public class ChallengeEventDetailCell : Behaviour
{
    /// <summary>The name shown for a friend id the friend table lacks.</summary>
    public const string UnknownName = "？？？";

    public ImageAsync? friendImageAsync;
    public Text? friendName;
    public GameObject? generationIconObj;
    public ChallengeListViewOrder? order;

    public void Setup(long friendId)
    {
        var friend = Friend.GetById(friendId);
        if (friendImageAsync)
        {
            if (friend is not null)
            {
                var icon = friend.GetIconAssetInfo();
                friendImageAsync!.LoadAsync(icon[0], icon[1]);
            }
            else friendImageAsync!.gameObject.SetActive(false);
        }
        if (friendName) friendName!.text = friend?.name ?? UnknownName;
        generationIconObj?.GetComponent<FriendsGenerationImage>()?.View(friendId);
    }
}
