/*
 * Registers a hand-built scene with a headless Runtime, so the level flow can be tested without
 * the content library. The constructor only registers the builder; the scene, and with it Game,
 * Camera and Find, is there once Choose has set the static GameManager fields and loaded it. Step
 * then advances fixed frames. Build wires the manager while it is inactive and wakes it last, and
 * the decorate callback lets a test add markers or zombies to each level.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>
/// A small game scene built in code: the game manager and roster, a camera and any number of bare levels that
/// carry only the named children the set-up reads. Each level's anchor sits at (0, 9, -13) looking down 36 degrees.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public static readonly Vector3 Anchor = new(0f, 9f, -13f);
    public const float AnchorPitch = 36f;

    public readonly Runtime Runtime;
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the runtime
    /// options ask for its path.
    /// </summary>
    private readonly TempFolder _data = new("hordeline-flow-");

    /// <param name="decorate">Adds to a level before it joins the scene (start markers, zombies).</param>
    public FlowScene(int levelCount, Action<int, GameObject>? decorate = null)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _data.Path, Seed = 3 });
        AudioSystem.Of(Runtime).backend = new RecordingAudioBackend();
        Runtime.RegisterScene(GameManager.SceneName, scene => Build(scene, levelCount, decorate));
    }

    public GameManager Game => GameManager.Instance!;

    public Transform Camera => Runtime.Scene.Find("Main Camera")!.transform;

    /// <summary>
    /// Finds switched-off objects as well, which the tests rely on when they poll a panel until it
    /// becomes active.
    /// </summary>
    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Loads the scene as the level list would after choosing <paramref name="level"/>.</summary>
    public void Choose(int level)
    {
        // Both statics are set before the load because the GameManager built by that load takes
        // its level from them.
        GameManager.curLevel = level;
        GameManager.startLevel = true;
        Runtime.LoadSceneNow(GameManager.SceneName);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(GameWorld.Frame);
    }

    private static void Build(Scene scene, int levelCount, Action<int, GameObject>? decorate)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioSource>();

        // Makes a switched-off object at the root of the scene, which is why tests find panels and
        // levels by their bare names.
        GameObject Panel(string name)
        {
            var go = scene.CreateObject(name);
            go.SetActive(false);
            return go;
        }

        var managers = scene.CreateObject("Managers");
        // Stays off while the fields below are filled, so the components wake only at the final
        // SetActive, with their references in place. Adding them to an active object would wake
        // them half wired.
        managers.SetActive(false);
        var game = managers.AddComponent<GameManager>();
        managers.AddComponent<CharacterMANAGER>();

        var menu = Panel("mainLvl");
        Child(menu, "PLAYCAMPOS", Anchor, Rotation.Euler(AnchorPitch, 0f, 0f));

        for (var i = 0; i < levelCount; i++)
        {
            var level = Panel("Level" + i);
            Child(level, "PLAYCAMPOS", Anchor, Rotation.Euler(AnchorPitch, 0f, 0f));
            Child(level, "Xmax", new Vector3(8f, 0f, 0f));
            Child(level, "Xmin", new Vector3(-8f, 0f, 0f));
            Child(level, "Zmax", new Vector3(0f, 0f, 9f));
            Child(level, "Zmin", new Vector3(0f, 0f, -12f));
            Child(level, "SETAREA", Vector3.Zero);
            Child(level, "ENEMIES", Vector3.Zero).gameObject.SetActive(false);
            // The level is still switched off here, so a RosterZombie added now wakes only when
            // the level is activated, by which time the roster is awake.
            decorate?.Invoke(i, level);
            game.levels.Add(level);
            // levels, moneys and units are parallel lists sharing one index. Money differs by
            // level, 105 for index 5, so a mixed-up index would show.
            game.moneys.Add(100 + i);
            game.units.Add(3);
        }

        var flash = Panel("levelFlash");
        flash.AddComponent<Text>();
        game.levelFlash = flash;
        game.cam = cam.transform;
        game.mainLvl = menu;
        game.setTeamUI = Panel("setTeamUI");
        game.joysticks = Panel("joysticks");
        game.gameUI = Panel("gameUI");
        game.mainmenuUI = Panel("mainmenuUI");
        game.tut = Panel("tut");
        game.tut2 = Panel("tut2");
        game.nextLevel = Panel("nextLevel");
        game.gameoverUI = Panel("gameoverUI");
        game.levelCompletedUI = Panel("levelCompletedUI");
        game.loading = Panel("loading");
        game.loadingMenu = Panel("loadingMenu");
        for (var i = 0; i < 3; i++) game.bgSounds.Add(Panel("Ambience" + i));
        game.lerpPos = 0.5f;
        game.lerpRot = 0.25f;
        managers.SetActive(true);
    }

    public static Transform Child(GameObject parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        // The position is local to the parent, and a missing rotation means identity.
        var go = parent.Scene!.CreateObject(name, parent.transform);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        return go.transform;
    }

    public void Dispose()
    {
        // The runtime goes first because it was given the folder as its data folder.
        Runtime.Dispose();
        _data.Dispose();
    }
}

/// <summary>Joins the roster as a zombie when it wakes, as the level's zombies do.</summary>
internal sealed class RosterZombie : Behaviour
{
    /// <summary>
    /// Needs the roster's Instance to be set already, so the object must wake after the managers.
    /// </summary>
    protected override void Awake() => CharacterMANAGER.Instance!.AddEnemy(transform);
}
