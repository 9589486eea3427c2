namespace Engine.ScreenDescriptions;

/// <summary>One fault found in a description: what, in which resource, at which node.</summary>
public sealed record DescriptionIssue(IssueKind Kind, string ResourcePath, string NodePath, string Message)
{
    public override string ToString() => $"{Kind}: {ResourcePath}: {(NodePath.Length == 0 ? "root" : NodePath)}: {Message}";
}
