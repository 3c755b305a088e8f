using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>
/// A flat field with the roster and the sound bank, on a seeded runtime stepped at 60 frames a second. Zombies
/// come from the real templates; humans are plain roster members with a body collider.
/// </summary>
internal sealed class ZombieArena : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ContentLibrary> SharedContent = new(() =>
    {
        var library = ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create());
        if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
        return library;
    });

    private readonly TempFolder _data = new();

    /// <param name="started">whether the battle is running (set-up otherwise)</param>
    public ZombieArena(ulong seed = 1, bool started = true, int level = 0)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = _data.Path });
        GameManager.curLevel = level;
        GameManager.started = started;
        Runtime.RegisterScene("arena", _ => { });
        Runtime.LoadSceneNow("arena");
        AudioSystem.Of(Runtime).backend = Sounds;

        Roster = Runtime.Scene.CreateObject("Roster").AddComponent<CharacterMANAGER>();
        var bank = Runtime.Scene.CreateObject("Sounds");
        bank.AddComponent<AudioSource>();
        Bank = bank.AddComponent<PlayCrashes>();
        Bank.zombieHits.Add(Clip("zombieHit"));
        Bank.zombieDies.Add(Clip("zombieDie"));

        var ground = Runtime.Scene.CreateObject("ground");
        ground.layer = Layers.Default;
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
    }

    public static ContentLibrary Content => SharedContent.Value;

    public static IReadOnlyList<string> ZombieTemplates { get; } =
        Content.TemplateNames.Where(n => n.StartsWith("templates/zombies/", StringComparison.Ordinal)).Order().ToArray();

    public Runtime Runtime { get; }
    public CharacterMANAGER Roster { get; }
    public PlayCrashes Bank { get; }
    public RecordingAudioBackend Sounds { get; } = new();

    public Scene Scene => Runtime.Scene;

    public int Played(string clip) => Sounds.Played.Count(p => p.clip == clip);

    /// <summary>A zombie from a template; <paramref name="setUp"/> runs after creation and before its first frame, as a spawner's would.</summary>
    public EnemyAI Zombie(Vector3 at, string template = "templates/zombies/walker", float yaw = 0f, Action<EnemyAI>? setUp = null)
    {
        var go = Scene.Instantiate(Content.GetTemplate(template), at, Rotation.Euler(0, yaw, 0));
        var ai = go.GetComponent<EnemyAI>()!;
        setUp?.Invoke(ai);
        return ai;
    }

    /// <summary>A roster human: a standing capsule on the fighters' layer that registers itself.</summary>
    public Transform Human(Vector3 at, string name = "human")
    {
        var go = Scene.CreateObject(name);
        go.layer = Layers.Human;
        go.transform.position = at;
        var body = go.AddComponent<CapsuleCollider>();
        body.radius = 0.3f;
        body.height = 1.8f;
        body.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<DummyUnit>();
        return go.transform;
    }

    /// <summary>
    /// A fighter that strike volumes can hurt: a character controller with the fighter behaviour switched off, so
    /// it stands still and only its damage entry point counts.
    /// </summary>
    public Transform Fighter(Vector3 at, float yaw = 0f)
    {
        var go = Scene.CreateObject("fighter");
        go.layer = Layers.Human;
        go.transform.SetPositionAndRotation(at, Rotation.Euler(0, yaw, 0));
        var body = go.AddComponent<CharacterController>();
        body.radius = 0.3f;
        body.height = 1.8f;
        body.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<HumanAI>().enabled = false;
        // The fighter behaviour registers itself on creation; a bare one does not, so make sure it counts.
        if (!Roster.humans.Contains(go.transform)) Roster.AddHuman(go.transform);
        return go.transform;
    }

    /// <summary>A human falls: its body collider goes and it leaves the roster, as a dying fighter does.</summary>
    public void Kill(Transform human)
    {
        human.GetComponent<Collider>()!.enabled = false;
        Roster.RemoveHuman(human);
    }

    public void Wall(Vector3 center, Vector3 size)
    {
        var go = Scene.CreateObject("wall");
        go.layer = Layers.Default;
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public float Time => Runtime.Clock.time;

    private static AudioClip Clip(string name) => new(name, new float[64], 22050);

    public void Dispose()
    {
        Runtime.Dispose();
        _data.Dispose();
    }
}
