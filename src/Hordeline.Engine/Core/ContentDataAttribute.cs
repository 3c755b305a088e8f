namespace Hordeline.Engine;

/// <summary>
/// Marks a plain data class that content files describe: the loader fills its public fields by name
/// (lists, strings, numbers, enums by name, nested data classes).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentDataAttribute : Attribute;
