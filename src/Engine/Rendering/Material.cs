namespace Engine.Rendering;

/// <summary>A shader by name with numeric property values; one material may be shared by many graphics.</summary>
public sealed class Material
{
    private readonly Dictionary<int, float> floats = new();

    public Material(string name, string shaderName)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(shaderName);
        this.name = name;
        this.shaderName = shaderName;
    }

    /// <summary>A copy with the same shader and values (a renderer's own instance).</summary>
    public Material(Material source)
        : this(source.name, source.shaderName)
    {
        foreach (var (id, value) in source.floats) floats[id] = value;
    }

    public string name { get; }
    public string shaderName { get; }

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    /// <summary>The value set, or 0 when none was.</summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    public bool HasFloat(int id) => floats.ContainsKey(id);
}
