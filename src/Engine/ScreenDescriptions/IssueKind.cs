namespace Engine.ScreenDescriptions;

public enum IssueKind
{
    /// <summary>Not valid JSON or not the description format.</summary>
    Format,
    DuplicatePath,
    UnknownType,
    UnknownField,
    /// <summary>A field value of the wrong shape (type, enum name, vector length...).</summary>
    BadValue,
    UnresolvedReference,
    UnresolvedBinding,
    UnresolvedInclude,
    /// <summary>An asset reference that names nothing (empty path, or bundle without asset).</summary>
    BadAsset,
}
