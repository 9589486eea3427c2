using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>
/// The generation mark of an ordinary friend: one picture for the second generation, another for
/// every other, and the extra mark of an "EX" variation. Other categories carry no mark.
/// </summary>
public sealed class FriendsGenerationImage : Behaviour
{
    public Image? image;
    /// <summary>Sprite names by index; 1 and 2 are used.</summary>
    public string[] generationImages = [];
    public GameObject? exMarkObj;

    public void View(long friendId)
    {
        if (Friend.GetById(friendId) is { } row) View(row);
        else gameObject.SetActive(false);
    }

    /// <summary>Once hidden for a friend of another category, the mark stays hidden.</summary>
    public void View(FriendEntity fe)
    {
        if (fe.categoryid != 1)
        {
            gameObject.SetActive(false);
            return;
        }
        if ((image ?? GetComponent<Image>()) is { } img) img.spriteName = GenerationImage(GenerationImageIndex(fe));
        exMarkObj?.SetActive(fe.variation == "EX" && fe.generation_id != GameContext.IdGenerationNothing);
    }

    public static int GenerationImageIndex(FriendEntity fe) => fe.generation_id == GameContext.IdGeneration2nd ? 1 : 2;

    public string? GenerationImage(int index) => index >= 0 && index < generationImages.Length ? generationImages[index] : null;
}
