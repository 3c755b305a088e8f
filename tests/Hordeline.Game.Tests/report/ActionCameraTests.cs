using System.Numerics;
using Hordeline.Engine;
using Hordeline.Game.Tests.Flow;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.Report;

public sealed class ActionCameraTests
{
    [Fact]
    public void TheHotSpotIsTheMiddleOfTheMostDamageOfTheLastTwoSeconds()
    {
        using var dir = new TempFolder();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir.Path });
        runtime.RegisterScene("t", _ => { });
        runtime.LoadSceneNow("t");
        var report = new BattleReport(runtime.Scene, runtime.Clock, 1, 1);

        Assert.Null(report.HotSpot());
        report.Heat(new Vector3(20, 0, 0), 500);       // big, but over before the window
        runtime.Run(2.5f);
        report.Heat(new Vector3(0, 0, 0), 30);
        report.Heat(new Vector3(2, 0, 0), 30);         // a cluster of 60 ...
        report.Heat(new Vector3(-10, 0, 5), 50);       // ... beats a single hit of 50
        report.Heat(new Vector3(0, 0, 0), 0);          // a hit that did nothing weighs nothing

        Assert.Equal(new Vector3(1, 0, 0), report.HotSpot());
        runtime.Run(2.1f);
        Assert.Null(report.HotSpot());
    }

    [Fact]
    public void TheActionCameraFollowsTheFightInsideTheBoundsAndYieldsToTheSticks()
    {
        using var b = new WatchedBattle();
        b.SetUp(2);
        b.Place((Weapon.Shotgun, "Cell3"), (Weapon.AK47, "Cell4"), (Weapon.Rocket, "Cell5"), (Weapon.Hammer, "Cell11"));
        b.Start(5);
        b.World.Step();
        var action = ActionCamera.Instance!;
        var cam = action.orbit!.cam!;
        var anchorY = GameManager.pos!.position.Y;
        action.Toggle();
        Assert.True(action.on);

        var start = cam.position;
        var closest = float.PositiveInfinity;
        for (var i = 0; i < 60 * 12; i++)
        {
            GameSpeed.Of(b.Runtime).Advance(b.Runtime, GameWorld.Frame);
            var p = cam.position;
            Assert.InRange(p.X, GameManager.xMin - 1e-3f, GameManager.xMax + 1e-3f);
            Assert.InRange(p.Z, GameManager.zMin - 1e-3f, GameManager.zMax + 1e-3f);
            Assert.InRange(p.Y, anchorY - 4f, anchorY + 5f);   // the height band of the zoom stick
            if (b.Report.HotSpot() is { } spot)
            {
                // How far the spot lies off the camera's line of sight.
                var to = spot - p;
                closest = MathF.Min(closest, (to - Vector3.Dot(to, cam.forward) * cam.forward).Length());
            }
        }
        Assert.True(Vector3.Distance(start, cam.position) > 1f, "the camera never moved");
        Assert.True(closest < 2.5f, $"the fight stayed {closest:0.0} units off the view");

        // The player holds D: the move stick takes the camera to the right from where the action camera left it.
        var keys = Engine.Input.KeyboardInput.Of(b.Runtime);
        keys.Update(k => k == Engine.Input.Key.D);
        b.World.Step(2);
        Assert.False(action.on);
        var handedOver = cam.position;
        b.World.Step(20);
        Assert.True(Vector3.Dot(cam.position - handedOver, cam.right) > 0.2f, "the stick did not move the camera");
    }
}
