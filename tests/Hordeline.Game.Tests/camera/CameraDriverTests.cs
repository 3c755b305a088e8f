/*
 * Checks the rules of the joystick camera: the height band for zooming, the bounds for panning,
 * and when turning is allowed. CameraRig supplies the scene and the frames. The tests write the
 * static Joystick.deltaVec and deltaVecZoom themselves instead of moving a knob, then step the rig
 * and compare the camera with where it began. Two tests drive through SetJoystick, added by
 * AddSetJoystick, and the others through the rig's own RotateCam. In these vectors a negative X
 * means right and a positive Y means up.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game.Tests.CameraControls;

/// <summary>The joystick camera step as the two drivers run it, with the sticks' outputs set directly.</summary>
public sealed class CameraDriverTests
{
    /// <summary>
    /// Sets moving on the orbit camera first, which makes it ignore the sticks, so that SetJoystick
    /// alone answers them. Without that both drivers would move the same camera and the result
    /// would prove nothing about either.
    /// </summary>
    private static SetJoystick AddSetJoystick(CameraRig rig)
    {
        rig.Orbit.moving = true;
        var driver = rig.Runtime.Scene.CreateObject("Driver").AddComponent<SetJoystick>();
        driver.cam = rig.Camera;
        driver.speedTurn = 120f;
        driver.zoomSpeed = 100f;
        driver.zoomRotSpeed = 11f;
        return driver;
    }

    // The height band around the anchor (y 9): strictly inside both ways, outside only back towards it.
    [Theory]
    [InlineData(7f, 1f, true)]
    [InlineData(7f, -1f, true)]
    [InlineData(5f, 1f, false)]     // exactly anchorY - 4
    [InlineData(5f, -1f, false)]
    [InlineData(14f, 1f, false)]    // exactly anchorY + 5
    [InlineData(14f, -1f, false)]
    [InlineData(16f, 1f, true)]     // above: pushing up comes down along the view
    [InlineData(16f, -1f, false)]
    [InlineData(3f, -1f, true)]     // below: pulling down backs off upwards
    [InlineData(3f, 1f, false)]
    public void TheZoomStickMovesOnlyWithinTheHeightBandOrBackTowardsIt(float camY, float push, bool zooms)
    {
        // With the anchor at y 9 the band runs from 5 to 14, edges excluded. At 7 both pushes
        // work; at 5 or 14 neither does; at 16 only a push up works, since it leads down into the
        // band.
        using var rig = new CameraRig();
        AddSetJoystick(rig);
        rig.Camera.position = new Vector3(0f, camY, -5f);
        var pitch = rig.Camera.eulerAngles.X;
        Joystick.deltaVecZoom = new Vector3(0f, push, 0f);
        // The stick is pushed for a single frame. The tilt shows at once, but the position is
        // judged only after 30 more frames, so that a movement spread over several frames is
        // counted in full.
        rig.Step();
        Joystick.deltaVecZoom = Vector3.Zero;

        Assert.Equal(zooms, MathF.Abs(rig.Camera.eulerAngles.X - pitch) > 0.01f);
        rig.Step(30);
        var moved = Vector3.Distance(rig.Camera.position, new Vector3(0f, camY, -5f)) > 0.01f;
        Assert.Equal(zooms, moved);
    }

    [Fact]
    public void SetJoystickWaitsForTheSetUpViewAndThenPullsTheCameraInsideTheBounds()
    {
        // The camera starts outside the bounds on both axes, x 15 against 10 and z -20 against
        // -16. While sceneSet is false neither the stick nor the bounds may move it.
        using var rig = new CameraRig(sceneSet: false);
        AddSetJoystick(rig);
        rig.Camera.position = new Vector3(15f, 9f, -20f);
        Joystick.deltaVec = new Vector3(-1f, 0f, 0f);
        rig.Step(30);
        Assert.Equal(new Vector3(15f, 9f, -20f), rig.Camera.position);

        // The stick goes back to rest before the scene is marked as set, so what moves the camera
        // now is the pull to the bounds and not a push.
        Joystick.deltaVec = Vector3.Zero;
        GameManager.sceneSet = true;
        rig.Step(120);
        Assert.Equal(10f, rig.Camera.position.X, 2);
        Assert.Equal(-16f, rig.Camera.position.Z, 2);
        Assert.Equal(9f, rig.Camera.position.Y, 4);
    }

    [Fact]
    public void PanningKeepsTheHeightAndStopsAtTheBounds()
    {
        using var rig = new CameraRig();
        Joystick.deltaVec = new Vector3(-1f, 1f, 0f); // pushed right and up
        // 600 frames are far more than the way needs, so the camera ends pressed into the corner x
        // 10, z 10. The height must stay the anchor's although the view looks down.
        rig.Step(600);
        Assert.Equal(10f, rig.Camera.position.X, 2);
        Assert.Equal(10f, rig.Camera.position.Z, 2);
        Assert.Equal(CameraRig.Anchor.Y, rig.Camera.position.Y, 4);
    }

    [Theory]
    [InlineData(-0.5f, 0f, false, false)]   // exactly sideways: no turn, no zoom
    [InlineData(0f, 0f, false, false)]
    [InlineData(-0.5f, 0.5f, true, true)]   // up and right: zooms, tilts up and turns right together
    [InlineData(0f, -0.5f, false, true)]
    public void TheZoomStickTurnsOnlyWhileItIsAlsoPushedUpOrDown(float x, float y, bool turns, bool zooms)
    {
        using var rig = new CameraRig();
        var start = rig.Camera.position;
        var (pitch, yaw) = (rig.Camera.eulerAngles.X, rig.Yaw);
        Joystick.deltaVecZoom = new Vector3(x, y, 0f);
        rig.Step(20);

        // DeltaAngle gives the signed shortest turn, so crossing 360 degrees does no harm.
        // Positive is right, and the second check rules out a turn to the left in every row.
        var turned = Scalar.DeltaAngle(yaw, rig.Yaw);
        Assert.Equal(turns, turned > 0.5f);
        Assert.True(turned > -0.01f, $"the view turned left by {-turned} degrees");
        Assert.Equal(zooms, Vector3.Distance(rig.Camera.position, start) > 0.05f);
        if (y > 0) Assert.True(rig.Camera.eulerAngles.X < pitch - 0.5f, "pushing up should tilt the view up");
        if (y > 0) Assert.True(Vector3.Dot(rig.Camera.position - start, rig.Camera.forward) > 0f, "pushing up should move along the view");
    }

    [Fact]
    public void WhileMovingIsSetTheSticksDoNothingButADragStillTurns()
    {
        using var rig = new CameraRig(orbit => orbit.moving = true);
        var start = rig.Camera.position;
        var yaw = rig.Yaw;
        Joystick.deltaVec = new Vector3(-1f, 0f, 0f);
        Joystick.deltaVecZoom = new Vector3(-1f, 1f, 0f);
        rig.Step(30);
        Assert.Equal(start, rig.Camera.position);
        Assert.Equal(yaw, rig.Yaw, 3);

        Joystick.deltaVec = Joystick.deltaVecZoom = Vector3.Zero;
        // The rig builds the drag surface switched off, and a drag has to reach it to turn the
        // view. The pointer covers 400 pixels in 20 frames, or 20 a frame.
        rig.Orbit.surface!.enabled = true;
        rig.PressAndDrag(new Vector2(400f, 500f), new Vector2(800f, 500f), 20);
        rig.Release();
        Assert.True(Scalar.DeltaAngle(yaw, rig.Yaw) > 20f, $"a 400 pixel drag to the right turned {Scalar.DeltaAngle(yaw, rig.Yaw)} degrees");
    }

    [Fact]
    public void APurelyVerticalDragDoesNotTurn()
    {
        using var rig = new CameraRig();
        rig.Orbit.surface!.enabled = true;
        var rotation = rig.Camera.rotation;
        rig.PressAndDrag(new Vector2(640f, 200f), new Vector2(640f, 600f), 20);
        rig.Release();
        Assert.True(Rotation.Angle(rotation, rig.Camera.rotation) < 0.01f);
    }
}
