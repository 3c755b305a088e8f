namespace Hordeline.Engine;

/// <summary>Marks a component field that instantiation leaves as the shallow copy made it (shared, not remapped).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
