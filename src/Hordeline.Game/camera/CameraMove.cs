using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A simple mover of its own object from the move stick, every frame, at its starting height and without bounds.</summary>
public sealed class CameraMove : Behaviour
{
    public float horMov;
    public float vertMov;
    public Vector3 newPosTurn;
    public float speedTurn;

    /// <summary>Share of the remaining distance covered each frame.</summary>
    public float lerpSpeedTurn;

    public float yOrig;

    protected override void Start() => yOrig = transform.position.Y;

    protected override void Update()
    {
        var move = Joystick.deltaVec;
        vertMov = move.Y * speedTurn * Time.deltaTime;
        horMov = move.X * speedTurn * Time.deltaTime;
        newPosTurn = transform.position + transform.forward * vertMov - transform.right * horMov;
        newPosTurn.Y = yOrig;
        transform.position = Vector3.Lerp(transform.position, newPosTurn, Scalar.Clamp01(lerpSpeedTurn));
    }
}
