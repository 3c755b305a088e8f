namespace Hordeline.Engine;

/// <summary>
/// A value held in a component field that refers to objects or components and must follow them when its
/// tree is instantiated (a button's click binding points at the copy's own objects, not the template's).
/// </summary>
public interface ICloneRemapped
{
    /// <summary>A copy whose references are passed through <paramref name="remap"/>.</summary>
    object CloneRemapped(Func<object, object> remap);
}
