namespace Hordeline.Engine;

/// <summary>Where an object sits, for error messages that must say which object of a level is at fault.</summary>
public static class TransformPath
{
    /// <summary>The names from the root down to this object, joined by '/' as scene paths are written.</summary>
    public static string PathInScene(this Transform transform) =>
        transform.parent is null ? transform.gameObject.name : transform.parent.PathInScene() + "/" + transform.gameObject.name;
}
