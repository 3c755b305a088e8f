/*
 * Animates a figure from BlockyFigure by formula: Start looks up its bones once, and Update
 * advances a phase and derives every joint angle from it before moving the figure. The scene
 * builders set the public fields right after adding the component.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Desktop.Demo;

/// <summary>
/// Walks a blocky figure back and forth along its forward between two depths, swinging its limbs; with zero speed
/// it stands and sways. Zombies hold their arms out in front.
/// </summary>
internal sealed class DemoWalker : Behaviour
{
    public float speed = 1.2f;
    public float turnBackBeyond = 12f;
    public bool armsForward;
    /// <summary>
    /// In radians; the starting value sets where in the stride the figure begins, and Update adds
    /// to it.
    /// </summary>
    public float phase;

    private Transform _thighL = null!, _thighR = null!, _shinL = null!, _shinR = null!;
    private Transform _armL = null!, _armR = null!, _forearmL = null!, _forearmR = null!, _spine = null!;
    private Vector3 _start;

    protected override void Start()
    {
        // Throws with the bone's name, so a figure lacking one fails here and not with a null
        // reference in Update.
        Transform Bone(string n) => transform.FindDeep(n) ?? throw new InvalidOperationException($"'{name}' has no bone '{n}'");
        _thighL = Bone("thigh.L");
        _thighR = Bone("thigh.R");
        _shinL = Bone("shin.L");
        _shinR = Bone("shin.R");
        _armL = Bone("upperArm.L");
        _armR = Bone("upperArm.R");
        _forearmL = Bone("forearm.L");
        _forearmR = Bone("forearm.R");
        _spine = Bone("spine");
        _start = transform.position;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var walking = speed > 0f;
        // The stride keeps pace with the speed: at 1.2 the phase gains about 5 radians a second, a
        // full cycle in 1.25 seconds.
        phase += dt * (walking ? speed * 4.2f : 1.5f);
        var s = MathF.Sin(phase);
        var swing = walking ? 28f * s : 0f;
        _thighL.localRotation = Rotation.Euler(-swing, 0, 0);
        _thighR.localRotation = Rotation.Euler(swing, 0, 0);
        // 1.6 is about a quarter cycle ahead of the thigh. Max drops the negative half, so a knee
        // bends one way only and the two take turns.
        _shinL.localRotation = Rotation.Euler(walking ? 35f * MathF.Max(0f, MathF.Sin(phase + 1.6f)) : 0f, 0, 0);
        _shinR.localRotation = Rotation.Euler(walking ? 35f * MathF.Max(0f, -MathF.Sin(phase + 1.6f)) : 0f, 0, 0);
        // Without arms forward, each arm swings against the thigh on its side, by up to 0.8 * 28 =
        // 22.4 degrees.
        _armL.localRotation = armsForward ? Rotation.Euler(-80f + 6f * s, 0, 0) : Rotation.Euler(0.8f * swing, 0, 6f);
        _armR.localRotation = armsForward ? Rotation.Euler(-80f - 6f * s, 0, 0) : Rotation.Euler(-0.8f * swing, 0, -6f);
        _forearmL.localRotation = Rotation.Euler(armsForward ? -10f : -20f, 0, 0);
        _forearmR.localRotation = Rotation.Euler(armsForward ? -10f : -20f, 0, 0);
        _spine.localRotation = Rotation.Euler(armsForward ? 12f : 2f * MathF.Sin(phase * 2f), 0, 0);
        if (!walking) return;

        transform.position += transform.forward * (speed * dt);
        var travelled = Vector3.Dot(transform.position - _start, transform.forward);
        if (travelled > turnBackBeyond)
        {
            // Restarts the measure at the turning point. With the old start, the reversed forward
            // would make the distance negative, and the figure would walk twice as far before
            // turning again.
            _start = transform.position;
            transform.Rotate(Vector3.UnitY, 180f, Space.World);
        }
    }
}
