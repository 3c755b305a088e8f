using System.Numerics;
using Hordeline.Engine;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Content;

/// <summary>
/// Every template the content library knows is copied into the running game scene, lives a few frames and is
/// destroyed; what throws is collected, so one run names every broken template at once.
/// </summary>
public sealed class SpawnEverythingTests
{
    private const int Frames = 10;

    [Fact]
    public void EveryTemplateSpawnsRunsAndGoesAway()
    {
        var names = GameWorld.Content.TemplateNames.Order(StringComparer.Ordinal).ToList();
        var failures = new List<string>();
        var world = new GameWorld();
        try
        {
            foreach (var name in names)
            {
                try
                {
                    var copy = world.Runtime.Scene.Instantiate(GameWorld.Content.GetTemplate(name), new Vector3(0, 0, 40), Quaternion.Identity);
                    world.Step(Frames);
                    if (copy.IsAlive()) world.Runtime.Scene.Destroy(copy);
                    world.Step();
                }
                catch (Exception e)
                {
                    failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
                    // A throw can leave the scene half way through a frame: go on in a fresh one.
                    world.Dispose();
                    world = new GameWorld();
                }
            }
        }
        finally
        {
            world.Dispose();
        }

        Assert.True(names.Count > 50, $"only {names.Count} templates were found");
        Assert.True(failures.Count == 0, $"{failures.Count} of {names.Count} templates failed:\n{string.Join("\n", failures)}");
    }
}
