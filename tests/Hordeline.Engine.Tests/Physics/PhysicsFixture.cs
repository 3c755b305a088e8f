/*
 * Gives each test its own runtime, temporary data folder and empty scene, so tests share no world.
 * A test builds its scene with Box and DynamicBox, then advances time with Step, in frames, or
 * Run, in seconds, both using the same frame length.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>A headless runtime at 60 frames a second with a physics world and a ground box whose top is y = 0.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsFixture(bool ground = true, ulong seed = 7)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _data.Path, Seed = seed });
        Runtime.RegisterScene("test", _ => { });
        Runtime.LoadSceneNow("test");
        World = Runtime.Physics();
        if (ground) Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
    }

    /// <summary>
    /// Field initializers run before the constructor's body, so the folder exists when the runtime
    /// is given its path.
    /// </summary>
    private readonly TempFolder _data = new();

    public Runtime Runtime { get; }

    public PhysicsWorld World { get; }

    /// <summary>
    /// Read from the runtime at each use, so it follows a scene reload.
    /// </summary>
    public Scene Scene => Runtime.Scene;

    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = Scene.CreateObject(name);
        go.layer = layer;
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, float mass = 1f, int layer = 0)
    {
        var go = Box(name, position, Vector3.One, layer);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public void Run(float seconds) => Runtime.Run(seconds, Frame);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Dispose()
    {
        // The runtime goes first, as it was given the folder that is disposed next.
        Runtime.Dispose();
        _data.Dispose();
    }
}
