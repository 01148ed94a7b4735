namespace Engine.Blueprints;

/// <summary>
/// Stores a non-public field, or a property with a getter and a setter, in blueprints and scene files and copies it
/// when an entity is cloned. Public instance fields are stored without it; mark a public field
/// <see cref="NonSerializedAttribute"/> to leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;
