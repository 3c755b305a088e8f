using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>
/// A headless battlefield at 60 frames a second: a ground whose top is y = 0, the sound bank with a recording
/// backend, and builders for zombies with ragdoll bones, loose props and loose bodies.
/// </summary>
internal sealed class PhysicalWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicalWorld(bool ground = true, ulong seed = 11)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _data.Path, Seed = seed });
        Runtime.RegisterScene("test", _ => { });
        Runtime.LoadSceneNow("test");
        AudioSystem.Of(Runtime).backend = Sound;
        var bank = Scene.CreateObject("Sounds");
        bank.AddComponent<AudioSource>();
        Bank = bank.AddComponent<PlayCrashes>();
        Bank.propFalls.Add(new AudioClip("propFall", new float[] { 0.5f, -0.5f }, 8000));
        if (ground)
        {
            Ground = Scene.CreateObject("ground");
            Ground.transform.position = new Vector3(0, -0.5f, 0);
            Ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        }
        Step();
    }

    private readonly TempFolder _data = new();

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public PhysicsWorld Physics => Runtime.Physics();

    public RecordingAudioBackend Sound { get; } = new();

    public PlayCrashes Bank { get; }

    public GameObject? Ground { get; }

    public float Time => Runtime.Clock.time;

    public int PropFallsHeard => Sound.Played.Count(p => p.clip == "propFall");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// A zombie as the templates make one: a character controller as its first collider on layer 8, and on each
    /// of the eleven bones one disabled box on the body-part layer that does not reach into bones it is not joined to.
    /// </summary>
    public ToRagdoll Zombie(Vector3 position, float yaw = 0f, Transform? parent = null)
    {
        var go = Scene.CreateObject("Zombie", parent);
        go.layer = Layers.Zombie;
        go.transform.SetPositionAndRotation(position, Rotation.Euler(0, yaw, 0));
        var controller = go.AddComponent<CharacterController>();
        controller.radius = 0.3f;
        controller.height = 1.8f;
        controller.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<EnemyAI>();
        HumanoidRigBuilder.Build(go);
        Transform B(string bone) => go.transform.FindDeep(bone)!;
        void Part(string bone, Vector3 size, float down)
        {
            var b = B(bone).gameObject;
            b.layer = Layers.BodyPart;
            var box = b.AddComponent<BoxCollider>();
            box.size = size;
            box.center = new Vector3(0, -down * size.Y / 2f, 0);
            box.enabled = false;
        }
        Part(HumanoidRig.Hip, new Vector3(0.26f, 0.2f, 0.18f), 0f);
        Part(HumanoidRig.ThighL, new Vector3(0.13f, 0.45f, 0.13f), 1f);
        Part(HumanoidRig.ThighR, new Vector3(0.13f, 0.45f, 0.13f), 1f);
        Part(HumanoidRig.ShinL, new Vector3(0.11f, 0.42f, 0.11f), 1f);
        Part(HumanoidRig.ShinR, new Vector3(0.11f, 0.42f, 0.11f), 1f);
        Part(HumanoidRig.Spine, new Vector3(0.28f, 0.45f, 0.18f), -1f);
        Part(HumanoidRig.Head, new Vector3(0.2f, 0.22f, 0.2f), -1f);
        Part(HumanoidRig.UpperArmL, new Vector3(0.09f, 0.3f, 0.09f), 1f);
        Part(HumanoidRig.UpperArmR, new Vector3(0.09f, 0.3f, 0.09f), 1f);
        Part(HumanoidRig.ForearmL, new Vector3(0.08f, 0.28f, 0.08f), 1f);
        Part(HumanoidRig.ForearmR, new Vector3(0.08f, 0.28f, 0.08f), 1f);

        var ragdoll = go.AddComponent<ToRagdoll>();
        ragdoll.hip = B(HumanoidRig.Hip).gameObject;
        ragdoll.lThigh = B(HumanoidRig.ThighL).gameObject;
        ragdoll.lKnee = B(HumanoidRig.ShinL).gameObject;
        ragdoll.rThigh = B(HumanoidRig.ThighR).gameObject;
        ragdoll.rKnee = B(HumanoidRig.ShinR).gameObject;
        ragdoll.spine = B(HumanoidRig.Spine).gameObject;
        ragdoll.head = B(HumanoidRig.Head).gameObject;
        ragdoll.lUparm = B(HumanoidRig.UpperArmL).gameObject;
        ragdoll.lForearm = B(HumanoidRig.ForearmL).gameObject;
        ragdoll.rUparm = B(HumanoidRig.UpperArmR).gameObject;
        ragdoll.rForearm = B(HumanoidRig.ForearmR).gameObject;
        return ragdoll;
    }

    /// <summary>A loose prop as the prop templates make one: a trigger box on layer 17 and a first child to hide.</summary>
    public PutRigidbody Prop(Vector3 position, float mass = 5f, Transform? parent = null)
    {
        var go = Scene.CreateObject("Crate", parent);
        go.layer = Layers.Prop;
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 0.8f, 0.8f);
        box.isTrigger = true;
        Scene.CreateObject("shadow", go.transform).transform.localPosition = new Vector3(0, -0.39f, 0);
        var prop = go.AddComponent<PutRigidbody>();
        prop.mass = mass;
        return prop;
    }

    /// <summary>A dynamic box on the loose-bodies layer.</summary>
    public Rigidbody LooseBody(Vector3 position, float mass = 2f)
    {
        var go = Scene.CreateObject("Barrel");
        go.layer = Layers.Loose;
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>An effect template for the blasts to copy.</summary>
    public static GameObject Effect() => new("explosion");

    /// <summary>The lowest point of every box of the character, enabled or not, in world space.</summary>
    public static float LowestPoint(GameObject character)
    {
        var lowest = float.PositiveInfinity;
        foreach (var box in character.GetComponentsInChildren<BoxCollider>())
        {
            var half = box.size / 2f;
            for (var i = 0; i < 8; i++)
            {
                var corner = box.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                lowest = MathF.Min(lowest, box.transform.TransformPoint(corner).Y);
            }
        }
        return lowest;
    }

    /// <summary>The lowest point of an object's shapes as drawn, in world space.</summary>
    public static float LowestPointOf(GameObject go)
    {
        var lowest = float.PositiveInfinity;
        foreach (var r in go.GetComponentsInChildren<Hordeline.Engine.Rendering.MeshRenderer>())
        {
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                lowest = MathF.Min(lowest, r.transform.TransformPoint(corner * r.size + r.offset).Y);
            }
        }
        return lowest;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _data.Dispose();
    }
}
