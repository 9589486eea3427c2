namespace Engine;

/// <summary>
/// Resources by path. Providers are asked in the order they were added; the first answer wins.
/// Game-object templates that providers build live under <see cref="TemplateRoot"/>, an inactive
/// object kept across loads, so they never wake; <see cref="Object.Instantiate{T}"/> makes live copies.
/// </summary>
public static class Resources
{
    private static readonly List<IResourceProvider> providers = new();
    private static GameObject? templateRoot;

    public static void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!providers.Contains(provider)) providers.Add(provider);
    }

    public static bool RemoveProvider(IResourceProvider provider) => providers.Remove(provider);

    /// <summary>An inactive holder for templates, created on first use.</summary>
    public static GameObject TemplateRoot
    {
        get
        {
            if (templateRoot == null)
            {
                templateRoot = new GameObject("(templates)");
                templateRoot.SetActive(false);
                Object.DontDestroyOnLoad(templateRoot);
            }
            return templateRoot!;
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (IResourceProvider p in providers.ToArray())
        {
            object? found;
            try { found = p.Load(path, type); }
            catch (Exception e)
            {
                Log.Exception(e);
                continue;
            }
            if (found is not null && type.IsInstanceOfType(found)) return found;
        }
        return null;
    }

    /// <summary>Loads on a later frame (the next frame's main-thread step); a miss completes with an error.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        MainThread.Post(() =>
        {
            object? asset = Load(path, type);
            request.asset = asset;
            request.Complete(asset is null ? $"resource '{path}' ({type.Name}) not found" : null);
        });
        return request;
    }

    internal static void Reset()
    {
        providers.Clear();
        templateRoot = null;
    }
}
