/*
 * Checks the camera's flight into a level on FlowScene: where it starts, how far it sinks before
 * the set-up panel shows, and what is open once it arrives. The start depends on the level's
 * contents: a STARTPOS child, otherwise the zombies on the roster, otherwise the raised anchor.
 * Most checks choose a level, step until a panel or GameManager.sceneSet appears, and compare the
 * camera with positions worked out by hand.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game.Tests.Flow;

public sealed class FlyOverTests
{
    /// <summary>
    /// The descent is 112 steps of 0.005, 0.56 units in all. Expected heights are taken after it,
    /// so they are the start height less this amount.
    /// </summary>
    private const float Descent = 112 * 0.005f;

    // The raised anchor: 2.5 along its own up axis, which leans back with the 36 degree pitch.
    private static readonly Vector3 Raised = FlowScene.Anchor
        + 2.5f * new Vector3(0f, MathF.Cos(FlowScene.AnchorPitch * Scalar.Deg2Rad), MathF.Sin(FlowScene.AnchorPitch * Scalar.Deg2Rad));

    /// <summary>Steps until the set-up panel appears, which happens right after the last descent step.</summary>
    private static int RunUntilSetUpShows(FlowScene s)
    {
        var frames = 0;
        // Gives up after 600 frames, 10 seconds of game time, so a missing panel fails the test
        // and does not hang it.
        while (!s.Find("setTeamUI").activeSelf)
        {
            s.Step();
            Assert.True(++frames < 600, "the set-up panel never appeared");
        }
        return frames;
    }

    /// <summary>
    /// A camera pitched down by p has a forward Y of -sin p, so the arcsine gives p back whatever
    /// the yaw: -0.588 yields 36 degrees.
    /// </summary>
    private static float Pitch(Transform t) => MathF.Asin(-t.forward.Y) * Scalar.Rad2Deg;

    [Fact]
    public void WithAStartMarkerTheCameraJumpsThereAndDescendsBeforeTheSetUpShows()
    {
        var start = new Vector3(12f, 8f, 18f);
        using var s = new FlowScene(1, (_, level) => FlowScene.Child(level, "STARTPOS", start, Rotation.Euler(20f, 200f, 0f)));
        s.Choose(0);
        var frames = RunUntilSetUpShows(s);

        var cam = s.Camera;
        Assert.Equal(start.Y - Descent, cam.position.Y, 3);
        Assert.Equal(start.X, cam.position.X, 3);
        // The same 112 steps also tilt the camera by 0.025 degrees each, 2.8 in all, so 20 becomes
        // 22.8.
        Assert.Equal(20f + 112 * 0.025f, Pitch(cam), 1);
        // Each step may take between 0.013 and 0.02 seconds, which allows 88 to 134 frames at 1/60
        // s.
        Assert.InRange(frames * GameWorld.Frame, 112 * 0.013f, 112 * 0.02f);
        // The set-up panel comes before the arrival: the flight to the anchor is still under way.
        Assert.False(GameManager.sceneSet);
    }

    [Fact]
    public void WithoutAStartMarkerTheFlightStartsBehindTheZombiesCentre()
    {
        using var s = new FlowScene(1, (_, level) =>
        {
            FlowScene.Child(level, "Z1", new Vector3(4f, 0f, 20f)).gameObject.AddComponent<RosterZombie>();
            FlowScene.Child(level, "Z2", new Vector3(-2f, 0f, 26f)).gameObject.AddComponent<RosterZombie>();
        });
        s.Choose(0);
        RunUntilSetUpShows(s);

        // Anchor pitch 36 + 6 + 3 = 45 degrees: back 10 along the view at anchor height, then 11 back along the view.
        var k = MathF.Sqrt(0.5f);
        // The zombies' centre is x (4 - 2) / 2 = 1 and z (20 + 26) / 2 = 23. With k about 0.707
        // the height is 11.02 + 7.78 - 0.56 = 18.24, and z is 23 - 14.85 = 8.15, the 21 being both
        // moves back, 10 and 11.
        var expected = new Vector3(1f, Raised.Y + 11f * k - Descent, 23f - 21f * k);
        var cam = s.Camera.position;
        Assert.Equal(expected.X, cam.X, 2);
        Assert.Equal(expected.Y, cam.Y, 2);
        Assert.Equal(expected.Z, cam.Z, 2);
    }

    [Fact]
    public void WithNeitherMarkerNorZombiesTheFlightStartsFromTheRaisedAnchor()
    {
        using var s = new FlowScene(1);
        s.Choose(0);
        RunUntilSetUpShows(s);
        // Raised lies at about (0, 11.02, -11.53), so the camera ends near height 10.46 with its z
        // unchanged.
        Assert.Equal(Raised.Y - Descent, s.Camera.position.Y, 3);
        Assert.Equal(Raised.Z, s.Camera.position.Z, 3);
    }

    [Theory]
    [InlineData(0, "tut")]
    [InlineData(7, "tut2")]
    [InlineData(28, "nextLevel")]
    [InlineData(3, null)]
    public void ArrivalOpensTheLevelsOwnPanel(int level, string? panel)
    {
        using var s = new FlowScene(29);
        s.Choose(level);
        for (var i = 0; i < 1200 && !GameManager.sceneSet; i++) s.Step();

        Assert.True(GameManager.sceneSet);
        Assert.True(s.Find("joysticks").activeSelf);
        // For level 3 the panel is null and equals none of the names, so all three must be closed.
        foreach (var name in new[] { "tut", "tut2", "nextLevel" })
            Assert.Equal(name == panel, s.Find(name).activeSelf);
        // The limit is on the squared distance, so the camera counts as arrived within about 0.41
        // units of its target.
        Assert.True(Vector3.DistanceSquared(s.Camera.position, GameManager.pos!.position) <= 0.17f);
    }

    [Fact]
    public void ChoosingIndexFiveTitlesLevelSixAndPlaysTheFirstAmbience()
    {
        using var s = new FlowScene(8);
        s.Choose(5);
        // No frame is stepped after Choose, so title, level and ambience must be set during the
        // load itself. The title counts from 1, the index from 0.
        Assert.Equal("Level 6", s.Find("levelFlash").GetComponent<Hordeline.Engine.UI.Text>()!.text);
        Assert.True(s.Find("Level5").activeSelf);
        Assert.False(s.Find("mainLvl").activeSelf);
        Assert.True(s.Find("Ambience0").activeSelf);
        Assert.False(s.Find("Ambience1").activeSelf);
        Assert.False(s.Find("Ambience2").activeSelf);
        Assert.Equal(3, s.Game.maxUnits);
    }
}
