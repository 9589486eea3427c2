using System.Reflection;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Engine.ScreenDescriptions;

/// <summary>
/// Serves screen descriptions to <see cref="Resources"/> (a resource path gives a template object
/// to instantiate; a component type gives that component of the template) and scene descriptions
/// to the scene manager: scene "Name" is the description at "Scenes/Name", whose root's children
/// become the scene's root objects. A description with faults is refused with all of them listed.
/// </summary>
public sealed class ScreenLoader : IResourceProvider
{
    public const string ScenePrefix = "Scenes/";

    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public DescriptionSet Descriptions { get; }
    public ComponentTypeRegistry Registry { get; }

    /// <summary>Loads assets that descriptions name (pictures, templates in bundles); the default asks <see cref="Resources"/> for resource paths.</summary>
    public Func<AssetReference, Type, object?> AssetLoader { get; set; }

    public ScreenLoader(DescriptionSet descriptions, ComponentTypeRegistry registry)
    {
        Descriptions = descriptions;
        Registry = registry;
        AssetLoader = static (a, t) => a.Path is null ? null : Resources.Load(a.Path, t);
    }

    /// <summary>Makes a loader over the descriptions of <paramref name="assemblies"/> and plugs it into resources and scenes.</summary>
    public static ScreenLoader Install(ComponentTypeRegistry registry, params Assembly[] assemblies)
    {
        var set = new DescriptionSet();
        foreach (var a in assemblies) set.AddAssembly(a);
        var loader = new ScreenLoader(set, registry);
        loader.Install();
        return loader;
    }

    public void Install()
    {
        Resources.AddProvider(this);
        Bundles.AssetBundle.TemplateBuilder = BundleTemplate;
        var previous = SceneManager.SceneSource;
        SceneManager.SceneSource = name => SceneSource(name) ?? previous?.Invoke(name);
    }

    public object? Load(string path, Type type)
    {
        if (!(type == typeof(GameObject) || type == typeof(Object) || typeof(Component).IsAssignableFrom(type))) return null;
        if (!Descriptions.Contains(path)) return null;
        GameObject template = Template(path);
        if (type == typeof(GameObject) || type == typeof(Object)) return template;
        foreach (var c in template.components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The template built from the description at <paramref name="path"/> (made once, kept inactive).</summary>
    public GameObject Template(string path)
    {
        if (templates.TryGetValue(path, out var t) && t) return t;
        var d = Descriptions.Get(path) ?? throw new ScreenDescriptionException($"no screen description at '{path}'");
        var builder = NewBuilder();
        var root = builder.Build(d, Resources.TemplateRoot.transform);
        if (builder.Issues.Count > 0)
        {
            World.DestroyNow(root);
            throw new ScreenDescriptionException($"screen description '{path}' has faults:\n  " + string.Join("\n  ", builder.Issues));
        }
        templates[path] = root;
        return root;
    }

    /// <summary>A new live copy of the screen at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(string path, Transform? parent = null)
    {
        var copy = Object.Instantiate(Template(path), parent);
        copy.name = Template(path).name;
        return copy;
    }

    /// <summary>
    /// A template described by a bundle's "template" asset, kept inactive; its pictures named by bundle
    /// come from that bundle (or another loaded one). A faulty description is logged and gives none.
    /// </summary>
    public GameObject? BundleTemplate(Bundles.AssetBundle bundle, string assetName, string json)
    {
        ScreenDescription d;
        try
        {
            d = ScreenDescriptionParser.Parse(bundle.name + "/" + assetName, json);
        }
        catch (ScreenDescriptionException e)
        {
            Log.Warning($"bundle '{bundle.name}': template '{assetName}' cannot be read: {e.Message}");
            return null;
        }
        var builder = new ScreenBuilder(Descriptions, Registry, (a, t) =>
            a.Bundle is not null && a.Asset is not null
                ? (a.Bundle == bundle.name ? bundle : Bundles.AssetBundle.FindLoaded(a.Bundle))?.LoadAsset(a.Asset, t)
                : AssetLoader(a, t));
        var root = builder.Build(d, Resources.TemplateRoot.transform);
        if (builder.Issues.Count > 0)
        {
            World.DestroyNow(root);
            Log.Warning($"bundle '{bundle.name}': template '{assetName}' has faults:\n  " + string.Join("\n  ", builder.Issues));
            return null;
        }
        return root;
    }

    private SceneBuilder? SceneSource(string sceneName)
    {
        string path = ScenePrefix + sceneName;
        if (!Descriptions.Contains(path)) return null;
        return scene =>
        {
            var d = Descriptions.Get(path)!;
            var builder = NewBuilder();
            var roots = builder.BuildRoots(d);
            if (builder.Issues.Count > 0)
            {
                foreach (var r in roots) World.DestroyNow(r);
                throw new ScreenDescriptionException($"scene description '{path}' has faults:\n  " + string.Join("\n  ", builder.Issues));
            }
        };
    }

    private ScreenBuilder NewBuilder() => new(Descriptions, Registry, (a, t) => t == typeof(GameObject) && a.Path is not null && Descriptions.Contains(a.Path)
        ? Template(a.Path)
        : AssetLoader(a, t));

    /// <summary>
    /// Builds every description of <paramref name="assemblies"/> (detached, then thrown away) and
    /// reports every unresolved type, field, value, reference, binding and include, and duplicate paths.
    /// </summary>
    public static IReadOnlyList<DescriptionIssue> Validate(ComponentTypeRegistry registry, params Assembly[] assemblies)
    {
        var issues = new List<DescriptionIssue>();
        var set = new DescriptionSet();
        foreach (var a in assemblies)
        {
            set.AddAssembly(a, message => issues.Add(new DescriptionIssue(IssueKind.DuplicatePath, a.GetName().Name ?? "?", "", message)));
        }
        issues.AddRange(Validate(set, registry));
        return issues;
    }

    /// <summary>Validates every description of a set; see <see cref="Validate(ComponentTypeRegistry, Assembly[])"/>.</summary>
    public static IReadOnlyList<DescriptionIssue> Validate(DescriptionSet set, ComponentTypeRegistry registry)
    {
        var issues = new List<DescriptionIssue>();
        var holder = new GameObject("(validation)");
        holder.SetActive(false);
        try
        {
            foreach (string path in set.Paths.OrderBy(p => p, StringComparer.Ordinal).ToList())
            {
                ScreenDescription? d;
                try { d = set.Get(path); }
                catch (ScreenDescriptionException e) { issues.Add(new DescriptionIssue(IssueKind.Format, path, "", e.Message)); continue; }
                // Templates named by other descriptions only need to exist here; pictures may be placeholders.
                var builder = new ScreenBuilder(set, registry, (a, t) => t == typeof(GameObject)
                    ? (a.Path is not null && set.Contains(a.Path) ? holder : null)
                    : null);
                if (path.StartsWith(ScenePrefix, StringComparison.Ordinal))
                {
                    builder.BuildRoots(d!, holder.transform);
                }
                else builder.Build(d!, holder.transform);
                issues.AddRange(builder.Issues);
            }
        }
        finally { World.DestroyNow(holder); }
        return issues;
    }
}
