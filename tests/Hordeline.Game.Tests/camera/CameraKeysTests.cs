/*
 * Drives the camera as a desktop player does, with keys, wheel and turning button, and checks that
 * this input ends in the same sticks and drag turn that a finger uses. The rig's Hold, Tap, Wheel
 * and TurnDrag feed input and step the frames. Tests then read the static Joystick vectors, the
 * knob's place on screen or the camera itself. Bounds and height band apply as they do for the
 * sticks.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.CameraControls;

/// <summary>Keys, the wheel and the turning button drive the camera through the sticks and the drag turn.</summary>
public sealed class CameraKeysTests
{
    [Fact]
    public void AMoveKeyPushesTheMoveStickAndTheCameraStopsAtTheBounds()
    {
        using var rig = new CameraRig();
        // Hold takes the key away only after its last frame, so the stick still reads as pushed
        // here, and the release shows after the next step.
        rig.Hold(Key.D, 10);
        // The knob shows the push while the key is down, and it moved the camera to its right.
        Assert.Equal(-1f, Joystick.deltaVec.X, 3);
        // A full push moves the knob by its whole range, from x 125 to 175.
        Assert.Equal(CameraRig.MoveRest.X + CameraRig.Range, rig.MoveStick.GetComponent<RectTransform>()!.screenPosition.X, 0);
        rig.Step();
        Assert.Equal(Vector3.Zero, Joystick.deltaVec);
        Assert.Equal(CameraRig.MoveRest, rig.MoveStick.GetComponent<RectTransform>()!.screenPosition);

        rig.Hold(Key.Right, 600);
        rig.Step(60);
        Assert.Equal(10f, rig.Camera.position.X, 2);
        Assert.Equal(CameraRig.Anchor.Y, rig.Camera.position.Y, 4);
    }

    [Fact]
    public void TheWheelZoomsThroughTheZoomStickAndStopsAtTheHeightBand()
    {
        using var rig = new CameraRig();
        var start = rig.Camera.position;
        rig.Wheel(1f);
        Assert.True(Joystick.deltaVecZoom.Y > 0f);
        rig.Step(60);
        Assert.Equal(Vector3.Zero, Joystick.deltaVecZoom);
        var notch = Vector3.Distance(start, rig.Camera.position);
        // One notch must give a visible but small movement; the limits are wide so that tuning the
        // speed a little doesn't break the test.
        Assert.InRange(notch, 0.3f, 2f);

        // Zooming in comes down along the view until the band's lower edge stops it.
        for (var i = 0; i < 60; i++) rig.Wheel(3f);
        rig.Step(120);
        // The band's lower edge is 9 - 4 = 5. The last movement may carry the camera a little past
        // it, hence the 0.6 allowed below and almost nothing above.
        Assert.InRange(rig.Camera.position.Y, CameraRig.Anchor.Y - 4f - 0.6f, CameraRig.Anchor.Y - 4f + 0.01f);
        var low = rig.Camera.position;
        rig.Wheel(3f);
        rig.Step(60);
        Assert.Equal(low, rig.Camera.position);
        rig.Wheel(-2f);
        rig.Step(60);
        Assert.True(rig.Camera.position.Y > low.Y, "wheeling back should raise the camera again");
    }

    [Fact]
    public void QAndETurnAsADragDoesAndTheRightButtonTurnsAnywhereWithThePointerHidden()
    {
        using var rig = new CameraRig();
        var yaw = rig.Yaw;
        rig.Hold(Key.E, 30);
        var right = Scalar.DeltaAngle(yaw, rig.Yaw);
        Assert.True(right > 10f, $"E turned {right} degrees");
        // Q is held twice as long as E was, so the view must end to the left of where it started,
        // not merely back at it.
        rig.Hold(Key.Q, 60);
        Assert.True(Scalar.DeltaAngle(yaw, rig.Yaw) < 0f);

        yaw = rig.Yaw;
        var pointer = PointerInput.Of(rig.Runtime);
        pointer.SetTurnHeld(true);
        pointer.AddTurnDrag(new Vector2(10f, 0f));
        rig.Step();
        Assert.True(pointer.hideCursor || rig.Runtime.Scene.Find("Canvas/joysticks/TurnCursorLock")!.activeSelf);
        rig.TurnDrag(10f, 30);
        Assert.True(Scalar.DeltaAngle(yaw, rig.Yaw) > 10f);
        // TurnDrag lets go of the button after its last frame, so it takes further steps before
        // the cursor lock is switched off.
        rig.Step(2);
        Assert.False(rig.Runtime.Scene.Find("Canvas/joysticks/TurnCursorLock")!.activeSelf);
    }

    [Fact]
    public void HomeGlidesBackToThePlayPositionAndAStickTakesOverAtOnce()
    {
        using var rig = new CameraRig();
        // Moves and turns the camera away first, so that Home has both a position and a rotation
        // to restore.
        rig.Hold(Key.A, 40);
        rig.Hold(Key.E, 40);
        rig.Step(30);
        rig.Tap(Key.Home);
        Assert.True(rig.Keys.isGliding);
        rig.Step(180);
        Assert.False(rig.Keys.isGliding);
        Assert.True(Vector3.Distance(CameraRig.Anchor, rig.Camera.position) < 0.05f);
        Assert.True(Rotation.Angle(Rotation.Euler(CameraRig.AnchorPitch, 0f, 0f), rig.Camera.rotation) < 0.5f);

        rig.Hold(Key.A, 20);
        rig.Tap(Key.Home);
        rig.Hold(Key.W, 2);
        Assert.False(rig.Keys.isGliding);
    }

    [Fact]
    public void KeysLeaveAStickThePointerHoldsAlone()
    {
        using var rig = new CameraRig();
        // 25 pixels up is half of the range of 50, so Y reads 0.5. Holding D would set X to -1 if
        // the keys were allowed to write to a held stick.
        rig.PressAndDrag(CameraRig.MoveRest, CameraRig.MoveRest + new Vector2(0f, 25f), 2);
        rig.Hold(Key.D, 5);
        Assert.Equal(0f, Joystick.deltaVec.X, 4);
        Assert.Equal(0.5f, Joystick.deltaVec.Y, 4);
        rig.Release();
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(0.25f)]
    public void TheCameraAnswersAlikeAtEveryGameSpeed(float speed)
    {
        // The normal rig finishes all its frames before the second is built. Both share the static
        // fields of GameManager and Joystick, and the second constructor overwrites them.
        using var normal = new CameraRig();
        normal.Hold(Key.D, 60);
        normal.Step(60);
        using var fast = new CameraRig();
        GameSpeed.Of(fast.Runtime).speed = speed;
        fast.Hold(Key.D, 60);
        fast.Step(60);
        var moved = normal.Camera.position.X - CameraRig.Anchor.X;
        Assert.InRange(fast.Camera.position.X - CameraRig.Anchor.X, moved * 0.85f, moved * 1.15f);
    }

    [Fact]
    public void APausedBattleCanStillBeLookedAround()
    {
        using var rig = new CameraRig();
        // With a time scale of 0 the game clock stands still, so the camera must take its time
        // from elsewhere. The last check confirms that looking around did not advance the battle.
        rig.Runtime.Clock.timeScale = 0f;
        var paused = rig.Runtime.Clock.time;
        var start = rig.Camera.position;
        var yaw = rig.Yaw;
        rig.Hold(Key.D, 60);
        rig.Hold(Key.E, 30);
        rig.Step(30);
        Assert.True(rig.Camera.position.X > start.X + 3f, $"paused, D moved the camera to x {rig.Camera.position.X}");
        Assert.True(Scalar.DeltaAngle(yaw, rig.Yaw) > 10f);
        Assert.Equal(paused, rig.Runtime.Clock.time);
    }
}
