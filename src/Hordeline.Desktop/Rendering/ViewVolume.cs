using System.Numerics;

namespace Hordeline.Desktop.Rendering;

/// <summary>
/// What one perspective view can show, in graphics space: the eye, for turning triangles away, and the six planes
/// of its frustum, for dropping whole shapes outside it before they cost the driver anything.
/// </summary>
internal sealed class ViewVolume
{
    private readonly Vector4[] _planes = new Vector4[6];

    public Vector3 Eye { get; private set; }

    /// <summary>The way the view looks, of length one.</summary>
    public Vector3 Forward { get; private set; }

    /// <summary>Pixels one unit across covers at a depth of one unit.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Sets the view as the graphics library builds it for the frame: right-handed, vertical field in degrees, surface height in pixels.</summary>
    public void Set(Vector3 eye, Vector3 target, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far, int height)
    {
        Eye = eye;
        Forward = Vector3.Normalize(target - eye);
        PixelsPerUnit = height / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        var m = Matrix4x4.CreateLookAt(eye, target, up) *
                Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Clip space keeps -w <= x, y <= w and 0 <= z <= w; each bound is a plane in world space.
        Span<Vector4> planes = [w + x, w - x, w + y, w - y, z, w - z];
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            _planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    public bool MaySee(Vector3 centre, float radius)
    {
        foreach (var p in _planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
                return false;
        return true;
    }
}
