/*
 * Moves a capsule-shaped walker through small physics scenes and checks where it ends up: on the
 * ground, against walls, over steps, pushing crates or passing through when disabled. Most tests
 * place colliders, create a walker, let physics step, then walk and read the position. Expected
 * stopping points are the obstacle's near face minus the walker's radius of 0.4, with a small gap
 * allowed.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// The centre sits at half the height, so the capsule's bottom is at the object's position and
    /// a walker on flat ground reads a height near 0.
    /// </summary>
    private static CharacterController Walker(PhysicsFixture f, Vector3 feet)
    {
        var go = f.Scene.CreateObject("walker");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0, 0.9f, 0);
        return cc;
    }

    private static void Walk(PhysicsFixture f, CharacterController cc, Vector3 velocity, float seconds)
    {
        // The cast drops any part frame, so the distance covered can fall slightly short of
        // velocity times seconds.
        var frames = (int)(seconds / PhysicsFixture.Frame);
        for (var i = 0; i < frames; i++)
        {
            // Move takes a displacement, not a velocity, and each one is followed by a physics
            // step so that bodies and colliders keep up with the walker.
            cc.Move(velocity * PhysicsFixture.Frame);
            f.Step();
        }
    }

    [Fact]
    public void SettlesOnTheGroundUnderGravity()
    {
        using var f = new PhysicsFixture();
        var cc = Walker(f, new Vector3(0, 2, 0));
        f.Run(2f);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0f, 0.05f);
    }

    [Fact]
    public void WalksIntoAWallAndSlidesAlongIt()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var cc = Walker(f, Vector3.Zero);
        f.Step();
        // Heading into the wall at 45 degrees: blocked in z, keeps going in x.
        Walk(f, cc, new Vector3(2, 0, 2), 3f);
        var p = cc.transform.position;
        // The wall is 1 thick around z = 3, so its near face is at 2.5 and the centre must stop at
        // about 2.1.
        Assert.InRange(p.Z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f + 0.001f);
        // Unhindered, x would reach 2 × 3 = 6; losing more than 1 would mean that the wall drags
        // on the slide.
        Assert.True(p.X > 5f, $"slid only to x = {p.X}");
        Assert.InRange(p.Y, -0.01f, 0.05f);
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// The two heights lie either side of the controller's default step offset, which the test
    /// leaves unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsAStepNoHigherThanItsStepOffset(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        // The box is 6 deep around z = 5, so its face is at z = 2, and a blocked walker stops near
        // 2 - 0.4 = 1.6.
        f.Box("step", new Vector3(0, stepHeight / 2, 5), new Vector3(10, stepHeight, 6));
        var cc = Walker(f, Vector3.Zero);
        f.Step();
        Walk(f, cc, new Vector3(0, 0, 2), 3f);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"stopped at z = {p.Z}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
        }
        else
        {
            Assert.InRange(p.Z, 1.5f, 1.61f);
            Assert.InRange(p.Y, -0.01f, 0.05f);
        }
    }

    /// <summary>
    /// A wall just ahead, placed in the hierarchy beside the walker, and one long step through it: its own parts (which
    /// follow it only at the next physics tick, so the step would meet them) never stop it; anything else does, however
    /// near in the hierarchy.
    /// </summary>
    [Theory]
    [InlineData("child", false)]
    [InlineData("grandchild", false)]
    [InlineData("sibling", true)]
    [InlineData("cousin", true)]
    [InlineData("its parent", true)]
    [InlineData("elsewhere", true)]
    public void IsStoppedByAllButItsOwnParts(string where, bool stops)
    {
        using var f = new PhysicsFixture();
        var holder = f.Scene.CreateObject("holder").transform;
        var wall = f.Box("wall", new Vector3(0, 1, 1), new Vector3(4, 2, 0.4f)).transform;
        var cc = Walker(f, Vector3.Zero);
        var walker = cc.transform;
        walker.SetParent(holder);
        switch (where)
        {
            case "child": wall.SetParent(walker); break;
            case "grandchild":
                var mid = f.Scene.CreateObject("mid").transform;
                mid.SetParent(walker);
                wall.SetParent(mid);
                break;
            case "sibling": wall.SetParent(holder); break;
            case "cousin":
                var other = f.Scene.CreateObject("other").transform;
                other.SetParent(holder);
                wall.SetParent(other);
                break;
            case "its parent":
                // The walker already hangs under the holder, so the wall becomes an ancestor of
                // the walker, not one of its parts.
                holder.SetParent(wall);
                break;
        }
        f.Step();
        cc.Move(new Vector3(0, 0, 1.5f));
        var z = walker.position.Z;
        // The wall's near face is at 1 - 0.2 = 0.8, so a stopped walker stands at about 0.4.
        // Positions are read in world space, so reparenting must not have shifted anything.
        if (stops) Assert.InRange(z, 0.8f - 0.4f - 0.05f, 0.8f - 0.4f + 0.001f);
        else Assert.True(z > 1.49f, $"{where}: stopped at z = {z}");
    }

    [Fact]
    public void PushesALooseBodyOutOfItsWay()
    {
        using var f = new PhysicsFixture();
        var crate = f.DynamicBox("crate", new Vector3(0, 0.5f, 2));
        var cc = Walker(f, Vector3.Zero);
        // Lets the crate and the walker settle before the push starts.
        f.Run(1f);
        Walk(f, cc, new Vector3(0, 0, 2), 2f);
        // The crate started at z = 2, so it must have been carried more than a metre; the walker
        // itself covers about 4.
        Assert.True(crate.transform.position.Z > 3f, $"crate at z = {crate.transform.position.Z}");
    }

    [Fact]
    public void DisabledControllerIsNoColliderAndMovesFreely()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var cc = Walker(f, Vector3.Zero);
        f.Step();
        // The ray starts behind the walker and runs towards the wall, so whichever of the two is a
        // collider and comes first answers.
        Assert.True(f.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("walker", hit.collider.name);
        cc.enabled = false;
        Assert.True(f.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.collider.name);
        ((IRootMotionReceiver)cc).Move(new Vector3(0, 0, 5));
        // The wall spans z 2.5 to 3.5, so landing exactly on 5 shows that the move was applied
        // without any collision test.
        Assert.Equal(5f, cc.transform.position.Z, 4);
    }
}
