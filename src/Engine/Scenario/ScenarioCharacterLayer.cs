using System.Numerics;

namespace Engine.Scenario;

/// <summary>
/// One character on stage: a layer object (scale 0.01 is the normal size, one unit per picture pixel)
/// holding the graphic object of its current pattern, named after the character.
/// </summary>
public sealed class ScenarioCharacterLayer
{
    public const float NormalScale = 0.01f;

    private readonly List<GameObject> graphics = new();

    internal ScenarioCharacterLayer(string name, Transform stage)
    {
        Name = name;
        gameObject = new GameObject("Layer " + name);
        gameObject.transform.SetParent(stage, worldPositionStays: false);
        gameObject.transform.localScale = new Vector3(NormalScale, NormalScale, 1);
    }

    public string Name { get; }

    public GameObject gameObject { get; }

    /// <summary>Where a graphic object rests inside the layer.</summary>
    public Vector2 Pivot { get; set; } = Vector2.Zero;

    /// <summary>The graphic object named after the character, or null when none is shown.</summary>
    public GameObject? DefaultObject => graphics.FirstOrDefault(g => g && g.name == Name);

    public IReadOnlyList<GameObject> Graphics => graphics.Where(g => g).ToList();

    internal GameObject Show(string pattern, ScenarioAssetFile? file, int order)
    {
        var graphic = DefaultObject;
        if (graphic is null)
        {
            graphic = new GameObject(Name);
            graphic.transform.SetParent(gameObject.transform, worldPositionStays: false);
            graphic.transform.localPosition = new Vector3(Pivot, 0);
            graphic.AddComponent<Rendering.SpriteRenderer>();
            graphic.AddComponent<ScenarioColorEffect>();
            graphics.Add(graphic);
        }
        ScenarioStage.Paint(graphic.GetComponent<Rendering.SpriteRenderer>()!, pattern, file, order);
        return graphic;
    }
}
