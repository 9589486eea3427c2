namespace Engine.ScreenDescriptions;

/// <summary>A parsed screen description: the tree under its root node, found by its resource path.</summary>
public sealed record ScreenDescription(string ResourcePath, DescriptionNode Root);
