namespace Engine.ScreenDescriptions;

/// <summary>An asset a description names: a resource path, or an asset inside a bundle.</summary>
public sealed record AssetReference(string? Path, string? Bundle, string? Asset)
{
    /// <summary>The asset's own name (last part of the path, or the asset name).</summary>
    public string DisplayName => Asset ?? System.IO.Path.GetFileName(Path ?? "");
}
