using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Battle;

/// <summary>
/// A bare field for spawners and the advancing front: a roster whose thirteen zombie templates are plain zombie
/// behaviours named "kind0".."kind12" (so a test can tell which one a spawner took), humans that only count, and a
/// seeded runtime stepped at 60 frames a second.
/// </summary>
internal sealed class FrontField : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Templates = 13;

    private readonly TempFolder _data = new();

    public FrontField(ulong seed = 1, bool started = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, DataFolder = _data.Path });
        GameManager.curLevel = 1;
        GameManager.started = started;
        Runtime.RegisterScene("field", _ => { });
        Runtime.LoadSceneNow("field");

        Roster = Scene.CreateObject("Roster").AddComponent<CharacterMANAGER>();
        for (var k = 0; k < Templates; k++)
        {
            var template = new GameObject("kind" + k) { layer = Layers.Zombie };
            template.AddComponent<EnemyAI>();
            Roster.enemyTemplates.Add(template.transform);
        }
    }

    public Runtime Runtime { get; }
    public CharacterMANAGER Roster { get; }
    public Scene Scene => Runtime.Scene;

    /// <summary>A zombie on the field, straight from template 0.</summary>
    public EnemyAI Zombie(Vector3 at) =>
        Scene.Instantiate(Roster.enemyTemplates[0].gameObject, at, Quaternion.Identity).GetComponent<EnemyAI>()!;

    /// <summary>A roster human that only stands and counts.</summary>
    public Transform Human(Vector3 at)
    {
        var go = Scene.CreateObject("human");
        go.layer = Layers.Human;
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<DummyUnit>();
        return go.transform;
    }

    /// <summary>A group, inactive until the front releases it, holding one spawner per given model.</summary>
    public GameObject Group(Vector3 at, params int[] models)
    {
        var group = Scene.CreateObject("group");
        group.SetActive(false);
        group.transform.position = at;
        for (var i = 0; i < models.Length; i++) Spawner(group.transform, at + new Vector3(i, 0, 0), Quaternion.Identity, models[i], 0);
        return group;
    }

    /// <summary>A spawner under <paramref name="parent"/>; it makes its zombie now if the parent is active.</summary>
    public CreateEnemy Spawner(Transform? parent, Vector3 at, Quaternion rotation, int model, int speed)
    {
        var go = Scene.CreateObject("spawner", parent);
        var wasActive = go.activeSelf;
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, rotation);
        var spawner = go.AddComponent<CreateEnemy>();
        spawner.model = model;
        spawner.speed = speed;
        go.SetActive(wasActive);
        return spawner;
    }

    public LevelManager Front(Dir[] dirs, GameObject[] groups, float[] dists, int[] setKills)
    {
        var go = Scene.CreateObject("front");
        go.SetActive(false);
        var front = go.AddComponent<LevelManager>();
        front.dirs.AddRange(dirs);
        front.groups.AddRange(groups);
        front.dists.AddRange(dists);
        front.setKills.AddRange(setKills);
        go.SetActive(true);
        return front;
    }

    /// <summary>Kills a zombie through its damage entry point, as a hammer blow would.</summary>
    public void Kill(EnemyAI zombie, Transform by) => zombie.InjectDamage(100000, by, 0f, Weapon.Hammer);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _data.Dispose();
    }
}
