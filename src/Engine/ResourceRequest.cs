namespace Engine;

/// <summary>A resource load that finishes on a later frame; <see cref="asset"/> is null when nothing was found.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public object? asset { get; internal set; }
}
