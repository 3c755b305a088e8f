using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>
/// A small battle field for weapon cases: a runtime at 1/64 s frames (one physics tick each, times exact in
/// binary), a recording sound backend and a trace in memory. Zombies read the game manager's class-level
/// state, so the cases that make them run in the class-state collection.
/// </summary>
internal sealed class WeaponScene : IDisposable
{
    public const float Frame = 1f / 64f;

    public WeaponScene(ulong seed = 7)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = _data.Path, FixedDeltaTime = Frame });
        Runtime.RegisterScene("test", _ => { });
        Runtime.LoadSceneNow("test");
        AudioSystem.Of(Runtime).backend = Sound;
        Trace = new BattleTrace(TraceText, Runtime.Clock);
        Runtime.Services.Set(Trace);
    }

    private readonly TempFolder _data = new();

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public RecordingAudioBackend Sound { get; } = new();

    public StringWriter TraceText { get; } = new();

    public BattleTrace Trace { get; }

    public float Time => Runtime.Clock.time;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps until game time reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(float seconds)
    {
        while (Runtime.Clock.time < seconds - 1e-6f) Runtime.Step(Frame);
    }

    public IEnumerable<string> TraceLines(string kind) =>
        TraceText.ToString().Split('\n').Where(l => l.Contains($"\"event\":\"{kind}\""));

    /// <summary>A zombie body on layer 8 that moves (kinematic), so it meets static trigger volumes.</summary>
    public GameObject Zombie(string name, Vector3 at, bool active = true)
    {
        var z = Scene.CreateObject(name);
        z.SetActive(active);
        z.layer = Layers.Zombie;
        z.transform.position = at;
        z.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        z.AddComponent<Rigidbody>().isKinematic = true;
        z.AddComponent<EnemyAI>().health = 500f;
        return z;
    }

    public static AudioClip Clip(string name) => new(name, new float[64], 22050);

    public void Dispose()
    {
        Runtime.Dispose();
        _data.Dispose();
    }
}
