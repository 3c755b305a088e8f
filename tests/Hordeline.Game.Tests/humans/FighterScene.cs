using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>
/// The smallest battle a fighter needs: a roster, a sound bank of tagged clips, a recording audio backend and a
/// battle trace, on a seeded runtime stepped at a fixed 200 frames per second. Zombies are bare roster entries
/// with a body collider on layer 8, so only the fighter's own rules are under test.
/// </summary>
internal sealed class FighterScene : IDisposable
{
    public const float Frame = 0.005f;

    private static readonly Lazy<AnimatorController> HumanController = new(LoadHumanController);

    private readonly StringWriter _traceText = new();

    public FighterScene(ulong seed = 7)
    {
        runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = _data.Path });
        runtime.RegisterScene("test", _ => { });
        runtime.LoadSceneNow("test");
        AudioSystem.Of(runtime).backend = audio;
        runtime.Services.Set(new BattleTrace(_traceText, runtime.Clock));

        Wall(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200)).name = "Ground";
        roster = Scene.CreateObject("Roster").AddComponent<CharacterMANAGER>();
        var bank = Scene.CreateObject("Sounds").AddComponent<PlayCrashes>();
        bank.humanDeaths = [Clip("humanDeaths")];
        bank.shotgunShots = [Clip("shotgunShots")];
        bank.sniperHits = [Clip("sniperHits")];
        bank.ak47Shots = [Clip("ak47Shots")];
        bank.smg = Clip("smg");
        bank.rocket = Clip("rocket");
        bank.grenLaunch = Clip("grenLaunch");
        bank.flameStart = Clip("flameStart");
    }

    public readonly Runtime runtime;
    private readonly TempFolder _data = new();
    public readonly CharacterMANAGER roster;
    public readonly RecordingAudioBackend audio = new();

    public Scene Scene => runtime.Scene;

    public double Time => runtime.Clock.timeAsDouble;

    /// <summary>A fighter at <paramref name="position"/> facing +z, with its muzzle 0.5 ahead at chest height.</summary>
    public HumanAI Fighter(Weapon weapon, Vector3 position, Action<HumanAI>? setup = null)
    {
        var go = Scene.CreateObject(weapon.ToString());
        go.layer = Layers.Human;
        go.transform.position = position;
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var voice = go.AddComponent<AudioSource>();
        voice.clip = Clip("steps");
        voice.loop = true;
        HumanoidRigBuilder.Build(go);
        var animator = go.AddComponent<Animator>();
        animator.controller = HumanController.Value;
        animator.applyRootMotion = false;
        var muzzle = Scene.CreateObject("nozzle", go.transform);
        muzzle.transform.localPosition = new Vector3(0, 1, 0.5f);

        var ai = go.AddComponent<HumanAI>();
        ai.weapon = ai.unit = weapon;
        ai.health = 100;
        ai.hasGun = weapon is Weapon.Shotgun or Weapon.AK47 or Weapon.SMG or Weapon.Sniper or Weapon.FThrower or Weapon.Rocket;
        ai.shootPos = muzzle.transform;
        setup?.Invoke(ai);
        return ai;
    }

    /// <summary>A zombie's roster entry: a unit box on layer 8 standing at <paramref name="position"/>.</summary>
    public Transform Zombie(Vector3 position, string name = "Zombie")
    {
        var go = Scene.CreateObject(name);
        go.layer = Layers.Zombie;
        go.transform.position = position;
        go.AddComponent<BoxCollider>().center = new Vector3(0, 1, 0);
        roster.AddEnemy(go.transform);
        return go.transform;
    }

    /// <summary>A zombie dies as the damage code does it: body collider off, out of the roster.</summary>
    public void Kill(Transform zombie)
    {
        foreach (var c in zombie.gameObject.GetComponentsInChildren<Collider>()) c.enabled = false;
        roster.RemoveEnemy(zombie);
    }

    public GameObject Wall(Vector3 center, Vector3 size)
    {
        var go = Scene.CreateObject("Wall");
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) runtime.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, float limit = 10f)
    {
        var end = Time + limit;
        while (!done())
        {
            if (Time > end) throw new TimeoutException($"condition not met within {limit} s");
            runtime.Step(Frame);
        }
    }

    /// <summary>The trace lines of one kind ("strike", "state", "launch", ...), in order.</summary>
    public List<JsonElement> Trace(string kind) =>
        _traceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == kind)
            .ToList();

    /// <summary>Game times at which the fighter's shots and flame hits left it.</summary>
    public List<double> StrikeTimes() => Trace("strike").Select(e => e.GetProperty("t").GetDouble()).ToList();

    /// <summary>Game time at which a unit last entered a state.</summary>
    public double EnteredAt(string state) =>
        Trace("state").Last(e => e.GetProperty("state").GetString() == state).GetProperty("t").GetDouble();

    public int Played(string clip) => audio.Played.Count(p => p.clip == clip);

    // Read straight from the files, so these cases do not hang on the rest of the content folder.
    private static AnimatorController LoadHumanController()
    {
        var folder = Path.Combine(ContentFolder.FindFrom(AppContext.BaseDirectory)!, "animation");
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        };
        T Read<T>(string name) => JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(folder, name + ".json")), options)!;
        var controller = Read<AnimatorController>("human");
        return controller.Bind(controller.clipSets.Select(Read<AnimationClipSet>));
    }

    private static AudioClip Clip(string name) => new(name, new float[441], 44100);

    public void Dispose()
    {
        runtime.Dispose();
        _data.Dispose();
    }
}
