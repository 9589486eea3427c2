/*
 * Keeps one layer per character name. Show reuses or creates the layer, moves it and paints its
 * pattern; Hide destroys the layer object and drops it from the list. List position also decides
 * draw order.
 */
using System.Numerics;

namespace Engine.Scenario;

/// <summary>The character layers on stage, in the order they came on.</summary>
public sealed class ScenarioCharacterManager
{
    private readonly List<ScenarioCharacterLayer> layers = new();
    private readonly Transform stage;

    internal ScenarioCharacterManager(Transform stage) => this.stage = stage;

    /// <summary>A fresh list of every layer.</summary>
    public List<ScenarioCharacterLayer> AllLayers() => layers.ToList();

    public ScenarioCharacterLayer? Find(string name) => layers.FirstOrDefault(l => l.Name == name);

    internal ScenarioCharacterLayer Show(string name, string pattern, ScenarioAssetFile? file, Vector2 position)
    {
        var layer = Find(name);
        if (layer is null)
        {
            layer = new ScenarioCharacterLayer(name, stage);
            layers.Add(layer);
        }
        layer.gameObject.transform.localPosition = new Vector3(position, 0);
        // The index is added to the base order, so the third layer in the list draws at
        // CharacterOrder + 2.
        layer.Show(pattern, file, ScenarioStage.CharacterOrder + layers.IndexOf(layer));
        return layer;
    }

    internal void Hide(string name)
    {
        // An empty name matches every layer. ToList copies the matches first, because removing
        // from the list while enumerating it would throw.
        foreach (var layer in layers.Where(l => name.Length == 0 || l.Name == name).ToList())
        {
            Object.Destroy(layer.gameObject);
            layers.Remove(layer);
        }
    }
}
