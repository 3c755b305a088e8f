/*
 * Builds a small camera scene and plays frames on it for the camera tests. The constructor creates
 * a runtime, loads the scene made by Build and fills the static GameManager fields the controls
 * read. Step is the one place where time passes: Hold, Tap, PressAndDrag, Release, Wheel and
 * TurnDrag set input and then call it. Since GameManager's fields are static, the rig built last
 * decides them, so rigs must be used one after the other. Dispose the rig to remove its data
 * folder.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;
using Hordeline.Game.Tests.Flow;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.CameraControls;

/// <summary>
/// The camera controls on a small scene built in code, laid out as the game's: a main camera on a play anchor at
/// (0, 9, -14) looking down 40 degrees, bounds x in [-10, 10] and z in [-16, 10], a 1280x720 screen canvas with
/// the move stick's knob resting at (125, 295) and the zoom stick's at (1155, 295) (range 50), the full-screen drag
/// surface with the orbit camera, and the desktop keys on the joystick panel.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public static readonly Vector3 Anchor = new(0f, 9f, -14f);
    public const float AnchorPitch = 40f;
    public static readonly Vector2 MoveRest = new(125f, 295f);
    public static readonly Vector2 ZoomRest = new(1155f, 295f);
    public const int Range = 50;

    public readonly Runtime Runtime;
    private readonly TempFolder _data = new("hordeline-camera-");
    /// <summary>
    /// The keys held down now. Step passes the set to the keyboard on each frame, so a key stays
    /// down until it is removed here.
    /// </summary>
    private readonly HashSet<Key> _held = new();

    /// <summary>
    /// The tune action changes the orbit camera while the panel is still inactive. With sceneSet
    /// false the controls find a view that isn't set up yet.
    /// </summary>
    public CameraRig(Action<RotateCam>? tune = null, bool sceneSet = true)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = _data.Path, Seed = 5 });
        UiSystem.Of(Runtime).SetScreenSize(1280, 720);
        Runtime.RegisterScene("camera", scene => Build(scene, tune));
        Runtime.LoadSceneNow("camera");
        GameManager.sceneSet = sceneSet;
        // The play anchor exists only once the scene is loaded, so this comes after LoadSceneNow.
        // The closing step gives the new components a first frame before a test acts.
        GameManager.pos = Runtime.Scene.Find("PLAYCAMPOS")!.transform;
        (GameManager.xMin, GameManager.xMax, GameManager.zMin, GameManager.zMax) = (-10f, 10f, -16f, 10f);
        Step();
    }

    public Transform Camera => Runtime.Scene.Find("Main Camera")!.transform;

    public RotateCam Orbit => Runtime.Scene.Find("Canvas/joysticks/DragSurface")!.GetComponent<RotateCam>()!;

    public Joystick MoveStick => Runtime.Scene.Find("Canvas/joysticks/Left/Knob")!.GetComponent<Joystick>()!;

    public Joystick ZoomStick => Runtime.Scene.Find("Canvas/joysticks/Right/Knob")!.GetComponent<Joystick>()!;

    public CameraKeys Keys => Runtime.Scene.Find("Canvas/joysticks")!.GetComponent<CameraKeys>()!;

    public float Yaw => Camera.eulerAngles.Y;

    /// <summary>
    /// One frame in a fixed order: keys, their bindings, the pointer, then the game, so that input
    /// acts in the frame it was given. EndFrame comes last because it closes the pointer's frame,
    /// which the game must have read by then.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var keys = KeyboardInput.Of(Runtime);
            keys.Update(_held.Contains);
            KeyBindings.Of(Runtime).Run(keys);
            UiPointerFeed.Feed(Runtime);
            // Advances through GameSpeed and not the runtime directly, so a test can set a game
            // speed and have it apply.
            GameSpeed.Of(Runtime).Advance(Runtime, GameWorld.Frame);
            PointerInput.Of(Runtime).EndFrame();
        }
    }

    /// <summary>
    /// The key is dropped after the last frame without another step, so the game learns of the
    /// release on the next one. Two holds of the same key in a row look like one long press unless
    /// a Step stands between them.
    /// </summary>
    public void Hold(Key key, int frames)
    {
        _held.Add(key);
        Step(frames);
        _held.Remove(key);
    }

    public void Tap(Key key) => Hold(key, 1);

    /// <summary>Presses at a screen point (y up), moves in equal steps one frame each, and leaves the pointer down.</summary>
    public void PressAndDrag(Vector2 from, Vector2 to, int frames)
    {
        var pointer = PointerInput.Of(Runtime);
        pointer.MoveTo(from);
        pointer.Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            // Counts from 1 so that the last move lands exactly on the end point. From x 400 to
            // 800 in 20 frames the first move goes to 420.
            pointer.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
    }

    /// <summary>
    /// Lets go wherever the pointer stands and steps once, so that the game handles the release
    /// before the test reads anything.
    /// </summary>
    public void Release()
    {
        var pointer = PointerInput.Of(Runtime);
        pointer.Release(pointer.position);
        Step();
    }

    public void Wheel(float notches)
    {
        PointerInput.Of(Runtime).AddWheel(notches);
        Step();
    }

    public void TurnDrag(float pixelsPerFrame, int frames)
    {
        var pointer = PointerInput.Of(Runtime);
        for (var i = 0; i < frames; i++)
        {
            pointer.SetTurnHeld(true);
            pointer.AddTurnDrag(new Vector2(pixelsPerFrame, 0f));
            Step();
        }
        // Let go after the last step, so the game sees it only when the caller steps again.
        pointer.SetTurnHeld(false);
    }

    private static void Build(Scene scene, Action<RotateCam>? tune)
    {
        var anchor = scene.CreateObject("PLAYCAMPOS");
        anchor.transform.SetPositionAndRotation(Anchor, Rotation.Euler(AnchorPitch, 0f, 0f));
        var cam = scene.CreateObject("Main Camera");
        cam.transform.SetPositionAndRotation(Anchor, Rotation.Euler(AnchorPitch, 0f, 0f));
        cam.AddComponent<Hordeline.Engine.Rendering.Camera>();

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = Element(scene, "joysticks", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The panel stays inactive until its children exist and their fields are set, so no
        // control starts half wired. It is switched on as the last act of Build.
        panel.SetActive(false);

        var surface = Element(scene, "DragSurface", panel.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        surface.AddComponent<Image>().enabled = false;
        var orbit = surface.AddComponent<RotateCam>();
        orbit.cam = cam.transform;
        orbit.rotSpeed = 250f;
        orbit.speedTurn = 120f;
        orbit.zoomSpeed = 100f;
        orbit.zoomRotSpeed = 11f;
        tune?.Invoke(orbit);

        var lockObject = Element(scene, "TurnCursorLock", panel.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        lockObject.AddComponent<MouseLock>();
        lockObject.SetActive(false);

        Joystick Stick(string name, Vector2 anchorAt, Vector2 position, bool zoom)
        {
            var holder = Element(scene, name, panel.transform, anchorAt, anchorAt, position, new Vector2(170f, 170f));
            // With the pivot in the anchor's corner, the offset counts from that corner to the
            // holder's near edge. Left: 40 + 85 = 125 and 210 + 85 = 295. Right: 1280 - 40 - 85 =
            // 1155. These are MoveRest and ZoomRest, so change them together.
            holder.GetComponent<RectTransform>()!.pivot = anchorAt;
            var ring = Element(scene, "Base", holder.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(170f, 170f));
            ring.AddComponent<Image>();
            ring.AddComponent<PressBlocker>();
            var knob = Element(scene, "Knob", holder.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f));
            knob.AddComponent<Image>();
            var stick = knob.AddComponent<Joystick>();
            stick.isZoom = zoom;
            stick.MovementRange = Range;
            return stick;
        }

        var keys = panel.AddComponent<CameraKeys>();
        keys.moveStick = Stick("Left", Vector2.Zero, new Vector2(40f, 210f), zoom: false);
        keys.zoomStick = Stick("Right", new Vector2(1f, 0f), new Vector2(-40f, 210f), zoom: true);
        keys.orbit = orbit;
        keys.turnCursorLock = lockObject;
        keys.turnPixelsPerSecond = 500f;
        keys.wheelSeconds = 0.15f;
        keys.wheelPush = 1f;
        panel.SetActive(true);
    }

    private static GameObject Element(Scene scene, string name, Transform parent, Vector2 min, Vector2 max, Vector2 position, Vector2 size)
    {
        var go = scene.CreateObject(name);
        // The parent is set without keeping the world position, because the rectangle's anchors,
        // position and size below are meant relative to the parent.
        go.transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    public void Dispose()
    {
        // The runtime goes first, as it works in the data folder that is removed next.
        Runtime.Dispose();
        _data.Dispose();
    }
}
