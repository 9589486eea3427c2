using Engine.Rendering;
using Engine.UI;

namespace Engine.ScreenDescriptions;

/// <summary>
/// The component types a screen description may name. Names resolve only through explicit
/// registrations; a type name is never looked up by reflection. Fields are set through the
/// registration's field map when it has one, else through the type's public fields and properties.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, ComponentRegistration> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> leftOut = new(StringComparer.Ordinal);

    public IEnumerable<ComponentRegistration> Registrations => byName.Values;

    /// <summary>A registry holding the engine's UI components; the game adds its own.</summary>
    public static ComponentTypeRegistry WithEngineTypes()
    {
        var r = new ComponentTypeRegistry();
        r.Register<Canvas>(); r.Register<CanvasGroup>(); r.Register<Image>(); r.Register<Text>(); r.Register<Mask>();
        r.Register<Button>(); r.Register<Toggle>(); r.Register<ToggleGroup>(); r.Register<Slider>(); r.Register<Scrollbar>();
        r.Register<Dropdown>(); r.Register<ScrollRect>(); r.Register<InputField>(); r.Register<EventSystem>();
        r.Register<RecycleScroll>(); r.Register<Shadow>(); r.Register<Outline>();
        r.Register<GraphicRaycaster>(); r.Register<Camera>(); r.Register<SpriteRenderer>();
        r.Register<Physics2D.BoxCollider2D>(); r.Register<Physics2D.CircleCollider2D>(); r.Register<Physics2D.CapsuleCollider2D>();
        return r;
    }

    public ComponentTypeRegistry Register<T>(string? name = null, IReadOnlyDictionary<string, FieldBinding>? fields = null)
        where T : Component, new() => Register(name ?? typeof(T).Name, typeof(T), fields);

    public ComponentTypeRegistry Register(string name, Type type, IReadOnlyDictionary<string, FieldBinding>? fields = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be placed by a description (not a concrete, non-transform component)", nameof(type));
        if (byName.TryGetValue(name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"component name '{name}' is already registered for {existing.Type.FullName}");
        byName[name] = new ComponentRegistration(name, type, fields);
        return this;
    }

    /// <summary>
    /// Names a component type this build does not carry (a debug tool in a release build): a node
    /// that names it is not built, with its children, instead of being a fault.
    /// </summary>
    public ComponentTypeRegistry LeaveOut(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name))
            throw new InvalidOperationException($"component name '{name}' is registered and cannot be left out");
        leftOut.Add(name);
        return this;
    }

    public bool IsLeftOut(string name) => leftOut.Contains(name);

    public bool TryGet(string name, out ComponentRegistration registration) => byName.TryGetValue(name, out registration!);

    public bool IsRegistered(Type type) => byName.Values.Any(r => r.Type == type);
}
