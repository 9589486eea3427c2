namespace Engine.Bundles;

/// <summary>An asset load from a bundle; <see cref="asset"/> is set once done (null: not available).</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly object? result;

    internal AssetBundleRequest(object? result) => this.result = result;

    public object? asset => isDone ? result : null;
}
