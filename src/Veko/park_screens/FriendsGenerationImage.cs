using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>The generation mark beside a friend's name: one picture per generation, none for the first.</summary>
public sealed class FriendsGenerationImage : Behaviour
{
    public Image? image;

    /// <summary>Shows the mark of the friend's generation; hides it for an unknown friend or one without a mark.</summary>
    public void View(long friendId)
    {
        Image? img = image ?? GetComponent<Image>();
        if (img is null) return;
        FriendEntity? row = Friend.GetById(friendId);
        bool marked = row is not null && row.generation_id != GameContext.IdGenerationNothing;
        img.enabled = marked;
        if (marked) img.spriteName = $"generation_{row!.generation_id}_icon";
    }
}
