namespace Hordeline.Engine.Content;

/// <summary>
/// Marks a plain data class or struct that content files may build (an animator controller, a clip set):
/// its public fields are set by name. Only marked types can be named by a file.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentDataAttribute : Attribute;
