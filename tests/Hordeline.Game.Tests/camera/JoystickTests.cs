/*
 * Drives the on-screen move and zoom sticks through a simulated camera rig and checks what they
 * publish in the static vectors Joystick.deltaVec and Joystick.deltaVecZoom. Each drag test
 * presses at a stick's rest point, drags to an offset over a few frames and compares the published
 * vector, which is the knob offset divided by a range of 50 pixels. The vectors are static, so
 * they outlive a rig, and a test that drags ends with a release, which sets them back to zero.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.CameraControls;

public sealed class JoystickTests
{
    // Pointer offsets from the move stick's rest, and the published vector: x is minus the rightward push, y the upward.
    [Theory]
    [InlineData(0.9f, 0.6f, 0f, 0f)]          // within a pixel on both axes: nothing
    [InlineData(0.9f, 30f, 0f, 0.6f)]         // within a pixel on x only
    [InlineData(25f, 0f, -0.5f, 0f)]
    [InlineData(-25.7f, -10.2f, 0.5f, -0.2f)] // whole pixels, truncated toward zero
    [InlineData(300f, 0f, -1f, 0f)]           // far beyond the ring: on the rim
    public void ADragPublishesTheKnobOffsetOverTheRange(float dx, float dy, float x, float y)
    {
        using var rig = new CameraRig();
        rig.PressAndDrag(CameraRig.MoveRest, CameraRig.MoveRest + new Vector2(dx, dy), 3);
        Assert.Equal(x, Joystick.deltaVec.X, 4);
        Assert.Equal(y, Joystick.deltaVec.Y, 4);
        Assert.Equal(Vector3.Zero, Joystick.deltaVecZoom);
        rig.Release();
    }

    [Fact]
    public void ADiagonalDragFarOutLeavesTheKnobOnTheRimInTheFingersDirection()
    {
        using var rig = new CameraRig();
        // The drag is 500 pixels long, so the knob stops at 50 in the same direction: (-300, 400)
        // / 500 * 50 = (-30, 40). The published vector is that over 50 with x negated, (0.6, 0.8).
        rig.PressAndDrag(CameraRig.ZoomRest, CameraRig.ZoomRest + new Vector2(-300f, 400f), 4);
        Assert.Equal(1f, Joystick.deltaVecZoom.Length(), 4);
        Assert.Equal(0.6f, Joystick.deltaVecZoom.X, 4);
        Assert.Equal(0.8f, Joystick.deltaVecZoom.Y, 4);
        var knob = rig.ZoomStick.GetComponent<RectTransform>()!.screenPosition;
        Assert.Equal(CameraRig.ZoomRest.X - 30f, knob.X, 3);
        Assert.Equal(CameraRig.ZoomRest.Y + 40f, knob.Y, 3);

        rig.Release();
        Assert.Equal(Vector3.Zero, Joystick.deltaVecZoom);
        Assert.Equal(CameraRig.ZoomRest, rig.ZoomStick.GetComponent<RectTransform>()!.screenPosition);
    }

    [Theory]
    [InlineData(AxisOption.OnlyHorizontal, -0.4f, 0f)]
    [InlineData(AxisOption.OnlyVertical, 0f, 0.6f)]
    public void AOneAxisStickKeepsZeroOnTheOther(AxisOption axes, float x, float y)
    {
        using var rig = new CameraRig();
        rig.MoveStick.axesToUse = axes;
        // The axes are derived when the stick first runs.
        rig.MoveStick.m_UseX = axes != AxisOption.OnlyVertical;
        rig.MoveStick.m_UseY = axes != AxisOption.OnlyHorizontal;
        // Over the range of 50 the drag would give (-0.4, 0.6) with both axes in use, so each row
        // expects one of these numbers and zero for the other.
        rig.PressAndDrag(CameraRig.MoveRest, CameraRig.MoveRest + new Vector2(20f, 30f), 2);
        Assert.Equal(x, Joystick.deltaVec.X, 4);
        Assert.Equal(y, Joystick.deltaVec.Y, 4);
        rig.Release();
    }

    [Fact]
    public void HidingAStickKeepsItsOutputOnlyReleaseClearsIt()
    {
        using var rig = new CameraRig(sceneSet: false);
        rig.PressAndDrag(CameraRig.MoveRest, CameraRig.MoveRest + new Vector2(50f, 0f), 2);
        // The stick is hidden while the finger is still down, so a handler that cleared the output
        // on disabling would show up as zero here.
        rig.MoveStick.gameObject.SetActive(false);
        rig.Step();
        Assert.Equal(-1f, Joystick.deltaVec.X, 4);
        rig.MoveStick.gameObject.SetActive(true);
        rig.Release();
        Assert.Equal(Vector3.Zero, Joystick.deltaVec);
    }

    [Fact]
    public void APressOnTheRingOutsideTheKnobIsTakenByTheRingNotPassedBehind()
    {
        using var rig = new CameraRig();
        // 60 pixels is past the knob's 50 pixel range. The first hit is the one checked, since a
        // press must meet the blocker before whatever lies behind it.
        var hits = UiSystem.Of(rig.Runtime).HitTest(CameraRig.MoveRest + new Vector2(60f, 0f));
        Assert.NotNull(hits[0].GetComponent<PressBlocker>());
    }
}
