namespace Engine.ScreenDescriptions;

/// <summary>A component type known to screen descriptions by <see cref="Name"/>, with an optional field map.</summary>
public sealed record ComponentRegistration(string Name, Type Type, IReadOnlyDictionary<string, FieldBinding>? Fields);
