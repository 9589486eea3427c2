namespace Engine;

/// <summary>
/// Marks a non-public field as part of a component's data: it is copied by
/// <see cref="Object.Instantiate{T}"/> and may be set by screen descriptions. Public fields are
/// data unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
