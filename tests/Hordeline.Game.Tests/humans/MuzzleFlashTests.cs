/*
 * Checks that ShowMuzzle turns the mesh on at once and that it goes off again, by time or by
 * deactivation.
 */
using Hordeline.Engine.Rendering;

namespace Hordeline.Game.Tests.Humans;

public sealed class MuzzleFlashTests
{
    [Fact]
    public void EachShotShowsTheFlashForATenthOfASecond()
    {
        using var scene = new FighterScene();
        var go = scene.Scene.CreateObject("flash");
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.enabled = false;
        var flash = go.AddComponent<MuzzleFlash>();
        scene.Run(FighterScene.Frame);

        flash.ShowMuzzle();
        Assert.True(mesh.enabled);
        scene.Run(0.06f);
        // This shot falls within the first flash. The mesh is off at 0.12 s, so a second shot does
        // not prolong it.
        flash.ShowMuzzle();
        scene.Run(0.06f);
        Assert.False(mesh.enabled);
        scene.Run(0.06f);
        Assert.False(mesh.enabled);

        flash.ShowMuzzle();
        // Switching the object off in mid-flash must not leave the mesh on when it returns.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(mesh.enabled);
    }
}
