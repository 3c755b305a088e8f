using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>An eased glide of the camera to a pose inside the level's bounds, one physics tick at a time.</summary>
internal sealed class CameraGlide
{
    /// <summary>Seconds in which the glide covers about two thirds of the remaining way.</summary>
    public const float Ease = 0.25f;

    private Vector3 _position;
    private Quaternion _rotation;

    public bool active { get; private set; }

    public void Start(Vector3 position, Quaternion rotation)
    {
        position.X = Scalar.Clamp(position.X, GameManager.xMin, GameManager.xMax);
        position.Z = Scalar.Clamp(position.Z, GameManager.zMin, GameManager.zMax);
        _position = position;
        _rotation = rotation;
        active = true;
    }

    public void Stop() => active = false;

    public void Step(Transform cam, float tick)
    {
        if (!active) return;
        var t = 1f - MathF.Exp(-tick / Ease);
        cam.position = Vector3.Lerp(cam.position, _position, t);
        cam.rotation = Rotation.Slerp(cam.rotation, _rotation, t);
        if (Vector3.DistanceSquared(cam.position, _position) < 0.0004f && Rotation.Angle(cam.rotation, _rotation) < 0.2f)
        {
            cam.SetPositionAndRotation(_position, _rotation);
            active = false;
        }
    }
}
