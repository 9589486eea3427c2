namespace Engine.Scenario;

/// <summary>
/// The named GUI objects a script may show, hide or reset: the children of the engine's GUI root.
/// A reset puts an object back to the active state it had when the engine started.
/// </summary>
public sealed class ScenarioGuiManager
{
    private readonly Dictionary<string, (GameObject obj, bool active)> objects = new(StringComparer.Ordinal);

    internal ScenarioGuiManager(GameObject? root)
    {
        if (root is null) return;
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            objects.TryAdd(child.name, (child, child.activeSelf));
        }
    }

    public IEnumerable<GameObject> All => objects.Values.Select(v => v.obj).Where(o => o);

    public GameObject? TryGet(string name) => objects.TryGetValue(name, out var v) && v.obj ? v.obj : null;

    public bool Reset(string name)
    {
        if (!objects.TryGetValue(name, out var v) || !v.obj) return false;
        v.obj.SetActive(v.active);
        return true;
    }

    public void ResetAll()
    {
        foreach (var name in objects.Keys) Reset(name);
    }
}
