using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>The mark of the generation of areas a toy's bonus area belongs to: entry 1 for the second generation, entry 2 otherwise.</summary>
public sealed class ToyGenerationImage : Behaviour
{
    public List<string> GenerationImages = ["", "generation_2nd_icon", "generation_x_icon"];
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public static int GenerationImageIndex(ToyEntity toy) =>
        Area.GetById(toy.bonus_area_id)?.generation_id == GameContext.IdGeneration2nd ? 1 : 2;

    public string GenerationImage(int index) => GenerationImages[index];

    public void View(ToyEntity toy)
    {
        image ??= GetComponent<Image>();
        if (image is not null) image.spriteName = GenerationImage(GenerationImageIndex(toy));
    }

    public void View(long toyId)
    {
        if (Toy.GetById(toyId) is { } toy) View(toy);
    }
}
