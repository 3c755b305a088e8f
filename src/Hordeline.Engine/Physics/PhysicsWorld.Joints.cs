/*
 * Ties character joints to the physics library's constraints and undoes them again. Adding a joint
 * only lists it and raises the dirty flag; building is a separate step that needs the bodies to
 * exist, and it sets Built only when it runs to the end. Building records both bodies on the
 * joint, and unbuilding works from that record. The shared `_joined` table counts the built joints
 * between each pair of bodies, so both sides must change it in step.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Hordeline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddJoint(CharacterJoint j)
    {
        j.World = this;
        j.Built = false;
        _joints.Add(j);
        _jointsDirty = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        // A joint held by another world, or by none, is left untouched.
        if (j.World != this) return;
        UnbuildJoint(j);
        _joints.Remove(j);
        j.World = null;
    }

    private void BuildJoint(CharacterJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        if (own is null) throw new InvalidOperationException($"character joint on '{j.name}' needs a rigid body on the same object");
        // A missing library body is no error: the joint stays unbuilt, with nothing changed.
        if (own.Body?.Jitter is not { } b2) return;
        var connected = j.connectedBody;
        if (connected != null && connected.Body?.Jitter is null) return;
        if (connected == own) throw new InvalidOperationException($"character joint on '{j.name}' is connected to its own rigid body");
        // Written as a negated range so that NaN is refused too.
        if (!(j.swingLimit >= 0 && j.swingLimit <= 180)) throw new InvalidOperationException($"swing limit of the character joint on '{j.name}' is {j.swingLimit}; it must be 0-180 degrees");
        if (!(j.lowTwistLimit <= j.highTwistLimit)) throw new ArgumentException($"twist limits of the character joint on '{j.name}' run from {j.lowTwistLimit} to {j.highTwistLimit}; low must not exceed high");
        if (j.axis.LengthSquared() < 1e-12f) throw new ArgumentException($"axis of the character joint on '{j.name}' is zero");

        // The constraint takes its frame from where the bodies are now.
        if (own.Body.Parked) Unpark(own.Body, false);
        if (connected?.Body is { Parked: true } parked) Unpark(parked, false);
        // With no connected body the joint hangs from the world's null body.
        var b1 = connected?.Body!.Jitter ?? _world.NullBody;
        var anchor = j.transform.TransformPoint(j.anchor);
        var axis = Vector3.Normalize(j.transform.TransformDirection(j.axis));

        var socket = _world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor);
        var cone = _world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, j.swingLimit));
        var twist = _world.CreateConstraint<TwistAngle>(b1, b2);
        // Both bodies get the same world axis, so the pose at build time is zero twist.
        twist.Initialize(axis, axis, AngularLimit.FromDegree(j.lowTwistLimit, j.highTwistLimit));
        j.Constraints.Add(socket);
        j.Constraints.Add(cone);
        j.Constraints.Add(twist);

        j.BodyA = own.Body;
        j.BodyB = connected?.Body;
        own.Body!.Joints.Add(j);
        if (j.BodyB is { } other)
        {
            other.Joints.Add(j);
            var key = PairKey(own.Body.Id, other.Id);
            _joined.TryGetValue(key, out var n);
            // Two joints on one pair give 2; removing one leaves 1, and removing the other drops
            // the key.
            _joined[key] = n + 1;
        }
        j.Built = true;
    }

    /// <summary>
    /// Harmless on a joint that was never built: its constraint list is empty and BodyA is null.
    /// </summary>
    private void UnbuildJoint(CharacterJoint j)
    {
        foreach (var c in j.Constraints)
            if (c.IsValid) _world.Remove(c);
        j.Constraints.Clear();
        if (j.BodyA is { } a)
        {
            a.Joints.Remove(j);
            if (j.BodyB is { } b)
            {
                b.Joints.Remove(j);
                var key = PairKey(a.Id, b.Id);
                if (_joined.TryGetValue(key, out var n))
                {
                    if (n <= 1) _joined.Remove(key);
                    else _joined[key] = n - 1;
                }
            }
        }
        j.BodyA = j.BodyB = null;
        // Must read Built before the next line clears it.
        if (j.Built) _jointsDirty = true;
        j.Built = false;
    }
}
