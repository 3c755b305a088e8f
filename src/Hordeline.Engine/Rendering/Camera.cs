using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// A perspective view from its object, looking along the object's forward with its up. The first enabled camera
/// of a runtime is its main camera. Screen points are pixels from the bottom-left corner, y up; the size comes
/// from <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly RuntimeLocal<List<Camera>> Enabled = new(_ => new List<Camera>());

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>
    /// A world-space offset of the drawn view from the object's position (a shake on a blast). It moves only the
    /// picture: pointing (<see cref="ScreenPointToRay(Vector2)"/>) and <see cref="WorldToScreenPoint"/> ignore it.
    /// </summary>
    public Vector3 viewOffset;

    /// <summary>The main camera of the current runtime, or null when it has none enabled.</summary>
    public static Camera? main => Runtime.Current is { } runtime ? MainOf(runtime) : null;

    public static Camera? MainOf(Runtime runtime)
    {
        foreach (var c in Enabled.Of(runtime))
            if (c.IsAlive() && c.isActiveAndEnabled) return c;
        return null;
    }

    public int pixelWidth => ScreenSize.width;

    public int pixelHeight => ScreenSize.height;

    public float aspect => (float)ScreenSize.width / ScreenSize.height;

    private (int width, int height) ScreenSize =>
        Screen.SizeOf(Runtime ?? throw new InvalidOperationException($"camera on '{name}' is not in a running scene"));

    protected override void OnEnable() => Enabled.Of(Runtime!).Add(this);

    protected override void OnDisable() => Enabled.Of(Runtime!).Remove(this);

    /// <summary>
    /// The screen point of a world position: x and y in pixels (bottom-left origin, y up), z the distance in front
    /// of the camera along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPosition)
    {
        var (w, h) = ScreenSize;
        var local = Vector3.Transform(worldPosition - transform.position, Quaternion.Inverse(transform.rotation));
        var halfHeight = MathF.Tan(fieldOfView * 0.5f * Scalar.Deg2Rad);
        var halfWidth = halfHeight * w / h;
        if (MathF.Abs(local.Z) < 1e-12f) return new Vector3(float.NaN, float.NaN, 0f);
        var ndcX = local.X / (local.Z * halfWidth);
        var ndcY = local.Y / (local.Z * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (w, h) = ScreenSize;
        var halfHeight = MathF.Tan(fieldOfView * 0.5f * Scalar.Deg2Rad);
        var halfWidth = halfHeight * w / h;
        var local = new Vector3((screenPoint.X / w * 2f - 1f) * halfWidth, (screenPoint.Y / h * 2f - 1f) * halfHeight, 1f);
        var rotation = transform.rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(transform.position + Vector3.Transform(local * nearClipPlane, rotation), direction);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
}
