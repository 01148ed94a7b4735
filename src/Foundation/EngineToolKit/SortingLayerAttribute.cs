namespace Foundation.EngineToolKit;

/// <summary>Marks an int or text field as a sorting-layer choice for the authoring tools; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerAttribute : Attribute
{
}
