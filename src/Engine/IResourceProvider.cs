namespace Engine;

/// <summary>A source of resources by path (screen descriptions, pictures, data) for <see cref="Resources"/>.</summary>
public interface IResourceProvider
{
    /// <summary>The resource at <paramref name="path"/> as <paramref name="type"/>, or null when this provider has none.</summary>
    object? Load(string path, Type type);
}
