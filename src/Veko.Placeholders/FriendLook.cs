namespace Placeholders;

/// <summary>How one friend is drawn on every screen: its kind of animal and its own coat colour.</summary>
public readonly record struct FriendLook(AnimalShape Shape, PaintColor Coat)
{
    /// <summary>Taxonomy words (family, order, genus, species) that decide the silhouette, most telling first.</summary>
    private static readonly (string Word, AnimalShape Shape)[] TaxonomyWords =
    [
        ("ペンギン", AnimalShape.Penguin), ("フラミンゴ", AnimalShape.Flamingo), ("長鼻目", AnimalShape.Elephant),
        ("ゾウ", AnimalShape.Elephant), ("キリン科", AnimalShape.Giraffe), ("ウマ科", AnimalShape.Zebra),
        ("マングース科", AnimalShape.Meerkat), ("レッサーパンダ科", AnimalShape.RedPanda), ("トラ", AnimalShape.Tiger),
        ("ネコ科", AnimalShape.Lion), ("齧歯目", AnimalShape.Capybara), ("クマ科", AnimalShape.Bear),
    ];

    private static readonly Dictionary<AnimalShape, PaintColor> Coats = new()
    {
        [AnimalShape.Bear] = new(150, 105, 70), [AnimalShape.RedPanda] = new(196, 82, 40), [AnimalShape.Lion] = new(226, 168, 62),
        [AnimalShape.Tiger] = new(236, 236, 228), [AnimalShape.Capybara] = new(160, 112, 70), [AnimalShape.Penguin] = new(48, 56, 72),
        [AnimalShape.Elephant] = new(150, 156, 166), [AnimalShape.Giraffe] = new(236, 196, 96), [AnimalShape.Zebra] = new(246, 246, 246),
        [AnimalShape.Flamingo] = new(244, 140, 170), [AnimalShape.Meerkat] = new(206, 170, 120),
    };

    public static AnimalShape ShapeOf(string taxonomy)
    {
        foreach (var (word, shape) in TaxonomyWords)
            if (taxonomy.Contains(word, StringComparison.Ordinal)) return shape;
        return AnimalShape.Bear;
    }

    /// <summary>The friend's look from its taxonomy; two friends of one kind differ a little in shade, by id.</summary>
    public static FriendLook Of(long friendId, string taxonomy)
    {
        var shape = ShapeOf(taxonomy);
        float shade = 0.9f + (uint)(friendId * 2654435761L) % 21 / 100f;
        var coat = Coats[shape];
        return new FriendLook(shape, new PaintColor((byte)Math.Clamp(coat.R * shade, 0, 255), (byte)Math.Clamp(coat.G * shade, 0, 255), (byte)Math.Clamp(coat.B * shade, 0, 255)));
    }
}
