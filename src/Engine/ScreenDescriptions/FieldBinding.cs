namespace Engine.ScreenDescriptions;

/// <summary>How a registered field map sets one description field: the value type it takes and the setter.</summary>
public sealed record FieldBinding(Type ValueType, Action<Component, object?> Set);
