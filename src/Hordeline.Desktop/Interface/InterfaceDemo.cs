/*
 * Opens a window that exercises the interface, audio and particles together. Run checks the
 * options, display and content, then registers Build as the scene's builder and keeps the camera
 * transform it returns. Each frame feeds the mouse to the interface, steps the runtime, and draws
 * the 3D scene, world canvases, particles and lastly the screen canvases. Build arranges its
 * objects with Panel and Label, and its press handlers play their sounds through one shared source
 * on the camera. Run returns 2 for bad arguments, 1 for no display or content errors, and 0 after
 * a normal run.
 */
using System.Globalization;
using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Desktop.Effects;
using Hordeline.Desktop.Sound;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Game;
using Hordeline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Hordeline.Engine.Color;
using Image = Hordeline.Engine.UI.Image;
using Transform = Hordeline.Engine.Transform;

namespace Hordeline.Desktop.Interface;

/// <summary>
/// A look at the interface, sound and particles on their own (the host runs it for --ui-demo): a set-up style
/// screen with counters, a level list, cards and a start button over a small scene with a health bar, a torch,
/// a flame jet and a blast every few seconds. Options: --frames N (stop after N frames) and --screenshot FILE.
/// </summary>
public static class InterfaceDemo
{
    /// <summary>
    /// Adapts a plain delegate to the listener type that onClick takes; the argument passed to
    /// Invoke is dropped.
    /// </summary>
    private sealed class ActionBinding(Action action) : IInvokable
    {
        public void Invoke(object? argument) => action();
    }

    // Turns the bar to face the camera and drains and refills it, as a unit's own code would.
    private sealed class DemoHealthBar : Behaviour
    {
        public Transform? cam;
        public Image? fill;

        protected override void Update()
        {
            if (cam != null) transform.forward = cam.position - transform.position;
            // The cosine is moved from -1..1 to 0..1, so the bar is full at time 0 and empty half
            // a cycle later. One cycle takes 2π / 0.8, about 7.9 seconds.
            if (fill != null) fill.fillAmount = 0.5f + 0.5f * MathF.Cos(Time.time * 0.8f);
        }
    }

    /// <summary>
    /// Drops a copy of the template at a random ground position, first after one second and then
    /// every three.
    /// </summary>
    private sealed class DemoBlasts : Behaviour
    {
        public GameObject? template;
        public AudioClip[] sounds = Array.Empty<AudioClip>();
        private float _next = 1f;

        protected override void Update()
        {
            if (Time.time < _next || template is null) return;
            // Counted from now and not from the time the blast was due, so a long frame delays the
            // next blast instead of releasing several to catch up.
            _next = Time.time + 3f;
            var at = new Vector3(Random.Range(-3f, 3f), 0f, Random.Range(3f, 6f));
            var blast = Instantiate(template, at, Quaternion.Identity);
            var source = blast.AddComponent<AudioSource>();
            source.minDistance = 6f;
            // An empty sound list gives a silent blast; without the test the index would have
            // nothing to pick from.
            if (sounds.Length > 0) source.PlayOneShot(sounds[Random.Range(0, sounds.Length)]);
        }
    }

    /// <summary>
    /// Hands each press it receives to a delegate that is assigned after the component is added,
    /// hence the null check.
    /// </summary>
    private sealed class DemoSurface : Behaviour, IPressHandler
    {
        public Action? pressed;

        public void OnPress(PointerEvent e) => pressed?.Invoke();
    }

    /// <summary>
    /// Blocks until the window is closed or the frame limit is reached. Arguments, display and
    /// content are checked before the window opens, so those early returns have no window, textures
    /// or audio device to release.
    /// </summary>
    public static int Run(string[] args)
    {
        // The frame counter starts at 0 and only rises, so -1 never matches it and means no limit.
        var maxFrames = -1;
        string? screenshot = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                // Reads the option's value and moves i onto it, so the loop does not take the
                // value for an option. With "--frames 10" at i = 0 it returns "10" and leaves i at
                // 1, and the loop goes on at 2.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
                switch (arg)
                {
                    case "--frames": maxFrames = DesktopOptions.ParseFrames(Value()); break;
                    case "--screenshot": screenshot = Path.GetFullPath(Value()); break;
                    default: throw new ArgumentException($"unknown option '{arg}' for {DesktopOptions.UiDemoOption}");
                }
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Hordeline: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // Either variable is enough to go on; the demo stops here only when both are empty.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The interface demo needs a display (DISPLAY is not set).");
            return 1;
        }

        var library = GameBoot.LoadContent();
        if (library.Report.HasErrors)
        {
            Console.Error.WriteLine(library.Report.Format(Directory.GetCurrentDirectory()));
            return 1;
        }
        var content = library.Folder;
        var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "hordeline-ui-demo") });
        var bank = library.Sounds;

        // The flags have to be set before InitWindow, which reads them when it creates the window.
        // The log level comes first too, so that start-up messages below a warning are left out.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Hordeline interface");
        // Escape closes a raylib window by default; the null key turns that off.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(60);
        var audio = new RaylibAudioBackend();
        // Attached before the scene is loaded, because Build starts the wind and flame loops
        // straight away.
        AudioSystem.Of(runtime).backend = audio;
        // Has to follow InitWindow: the painter loads its fonts into textures, which need the
        // window's graphics context.
        var painter = new UiPainter(Path.Combine(content, "fonts"));

        // Filled in by the builder when LoadSceneNow runs it. The loop reads it without a check,
        // so the scene must be loaded before the first frame.
        Transform camera = null!;
        runtime.RegisterScene("demo", scene => camera = Build(scene, bank, library));
        runtime.LoadSceneNow("demo");

        var frames = 0;
        var wasDown = false;
        var lastMouse = Vector2.Zero;
        var ui = UiSystem.Of(runtime);
        while (!WindowShouldClose() && frames != maxFrames)
        {
            var mouse = GetMousePosition();
            var down = IsMouseButtonDown(MouseButton.Left);
            // Set before the pointer events, so a press in the first frame after a resize is
            // tested against the new layout.
            ui.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            // Turns the polled button into press, drag and release events, at most one a frame. If
            // the mouse moves in the frame the button goes down, only the press is sent, with the
            // new position; movement with the button up is not reported.
            if (down && !wasDown) ui.PointerPressed(0, mouse);
            else if (down && mouse != lastMouse) ui.PointerMoved(0, mouse);
            else if (!down && wasDown) ui.PointerReleased(0, mouse);
            wasDown = down;
            lastMouse = mouse;

            // Stepped after input and before drawing, so what a press changes is visible in the
            // same frame.
            runtime.Step(GetFrameTime());

            BeginDrawing();
            ClearBackground(new Color(96, 132, 168, 255));
            var eye = RenderSpace.From(camera.position);
            // The camera's target is one step along its forward direction. Both points go through
            // RenderSpace, which mirrors the view direction together with the scene.
            var view = new Camera3D(eye, RenderSpace.From(camera.position + camera.forward), Vector3.UnitY, 50f, CameraProjection.Perspective);
            BeginMode3D(view);
            DrawPlane(Vector3.Zero, new Vector2(30, 30), new Color(88, 120, 72, 255));
            // A box 1.8 high centred at 0.9 stands on the ground, with the health bar floating
            // above it at 2.2.
            DrawCube(RenderSpace.From(new Vector3(0, 0.9f, 0)), 0.7f, 1.8f, 0.5f, new Color(200, 170, 130, 255));
            // The torch's post reaches from 0 to 1.2; Build puts the flame just above it at 1.25,
            // at the same x and z.
            DrawCube(RenderSpace.From(new Vector3(-3, 0.6f, 2)), 0.15f, 1.2f, 0.15f, new Color(90, 60, 40, 255));
            // World canvases and particles sit in the 3D view, so they are drawn before EndMode3D.
            // The screen canvases come after it, on top.
            WorldCanvasPainter.Draw(runtime, camera);
            ParticlePainter.Draw(runtime, camera);
            EndMode3D();
            painter.Draw(runtime, GetScreenWidth(), GetScreenHeight());
            DrawFPS(GetScreenWidth() - 90, GetScreenHeight() - 26);
            EndDrawing();
            frames++;
            // The counter has just been raised, so this matches in the last frame before the loop
            // ends. A picture therefore needs --frames as well, and closing the window early
            // writes none.
            if (frames == maxFrames && screenshot != null)
            {
                var image = LoadImageFromScreen();
                ExportImage(image, screenshot);
                UnloadImage(image);
            }
        }
        // Textures and sounds go before the window and device that own them.
        painter.Dispose();
        ParticlePainter.Unload();
        // Detached before it is disposed, so the audio system does not keep hold of a dead
        // backend.
        AudioSystem.Of(runtime).backend = null;
        audio.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Fills the scene and returns the camera's transform, from which Run builds its view each
    /// frame. The handlers attached here capture locals such as camAudio, money and units, which
    /// live on after the method returns.
    /// </summary>
    private static Transform Build(Scene scene, SoundBank bank, ContentLibrary library)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.transform.position = new Vector3(0, 4.5f, -8f);
        cam.transform.LookAt(new Vector3(0, 1.2f, 2f));
        cam.AddComponent<AudioListener>();
        var camAudio = cam.AddComponent<AudioSource>();
        // Not spatial, so clicks and other interface sounds do not depend on where the camera
        // stands.
        camAudio.spatial = false;

        var ambience = scene.CreateObject("ambience").AddComponent<AudioSource>();
        ambience.spatial = false;
        ambience.volume = 0.35f;
        ambience.loop = true;
        ambience.clip = bank.Clip("ambienceWind");
        ambience.Play();

        var torch = scene.Instantiate(library.GetTemplate("effects/torch"), new Vector3(-3, 1.25f, 2), Quaternion.Identity);
        var flame = scene.Instantiate(library.GetTemplate("effects/flameJet"), new Vector3(2.5f, 1f, 1f), Rotation.Euler(0, -60, 0));
        var flameAudio = flame.AddComponent<AudioSource>();
        flameAudio.clip = bank.Clip("flameLoop");
        flameAudio.loop = true;
        flameAudio.volume = 0.5f;
        flameAudio.minDistance = 3f;
        flameAudio.Play();
        _ = torch;
        var blasts = scene.CreateObject("blasts").AddComponent<DemoBlasts>();
        blasts.template = library.GetTemplate("effects/explosion");
        blasts.sounds = bank.List("explosions");

        // The floating health bar of the unit in the middle.
        var barRoot = scene.CreateObject("Healthbar");
        barRoot.transform.position = new Vector3(0, 2.2f, 0);
        // Scales interface units down to world units: the bar's 100 by 14 becomes 1.2 by about
        // 0.17.
        barRoot.transform.localScale = new Vector3(0.012f, 0.012f, 0.012f);
        barRoot.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 14);
        barRoot.AddComponent<Canvas>().renderMode = CanvasMode.World;
        Panel(scene, barRoot.transform, "back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, EColor.FromHex("#201818"));
        var fill = Panel(scene, barRoot.transform, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-4, -4), EColor.FromHex("#E03A2E"));
        fill.fillMethod = FillMethod.Horizontal;
        var bar = barRoot.AddComponent<DemoHealthBar>();
        bar.cam = cam.transform;
        bar.fill = fill;

        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        // The press surface under everything else.
        var surface = Panel(scene, root, "placementSurface", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new EColor(0, 0, 0, 0));
        // The starting money pays for exactly three units at 40 each, so it runs out just as the
        // limit of three is reached. Changing one number alone makes one of the two refusals come
        // first.
        var money = 120;
        var units = 0;

        // Counters, top left.
        var top = Panel(scene, root, "counters", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 96), EColor.FromHex("#1B2430D8"), pivot: new Vector2(0, 1));
        top.shape = ImageShape.Rounded;
        var moneyTxt = Label(scene, top.transform, "moneyTxt", $"<color=#FFD54A>$</color> {money}", 34, TextAlignment.MiddleLeft, new Vector2(16, 0), new Vector2(0, 0.5f), new Vector2(1, 1));
        moneyTxt.bold = true;
        var moneyFlash = moneyTxt.gameObject.AddComponent<UiFlash>();
        var unitsTxt = Label(scene, top.transform, "unitsTxt", "<color=#9FD8FF>units</color> 0/3", 26, TextAlignment.MiddleLeft, new Vector2(16, 0), new Vector2(0, 0), new Vector2(1, 0.5f));
        var unitsFlash = unitsTxt.gameObject.AddComponent<UiFlash>();

        // A press that reaches the surface buys a unit if both money and the limit allow it. Three
        // presses take money through 80, 40 and 0; the handler rewrites both texts itself, since
        // nothing else updates them.
        surface.gameObject.AddComponent<DemoSurface>().pressed = () =>
        {
            if (money >= 40 && units < 3)
            {
                money -= 40;
                units++;
                moneyTxt.text = $"<color=#FFD54A>$</color> {money}";
                unitsTxt.text = $"<color=#9FD8FF>units</color> {units}/3";
                camAudio.PlayOneShot(bank.Clip("placeUnit"));
                return;
            }
            camAudio.PlayOneShot(bank.Clip("noMoneySpace"));
            // Two separate tests, so both counters can flash: a fourth press finds 3 units and 0
            // money and triggers both.
            if (units >= 3) unitsFlash.SetTrigger("set");
            if (money < 40) moneyFlash.SetTrigger("set");
        };

        // The level list: two pages of buttons.
        var view = Panel(scene, root, "levelList", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(860, 170), EColor.FromHex("#10182088"));
        view.shape = ImageShape.Rounded;
        var scroll = view.gameObject.AddComponent<ScrollView>();
        var contentRt = scene.CreateObject("content", view.transform).AddComponent<RectTransform>();
        // Anchor and pivot are both at the left middle, so the content's position is measured from
        // the view's left edge and its width extends to the right.
        contentRt.anchorMin = contentRt.anchorMax = new Vector2(0, 0.5f);
        contentRt.pivot = new Vector2(0, 0.5f);
        // Twice the view's width of 860, which makes the two pages. The last button ends at 40 +
        // 11 * 140 + 120 = 1700, so all twelve fit; more levels need a wider content.
        contentRt.sizeDelta = new Vector2(1720, 170);
        scroll.content = contentRt;
        for (var i = 0; i < 12; i++)
        {
            var level = i;
            var b = Panel(scene, contentRt.transform, "level" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40 + i * 140, 0), new Vector2(120, 140),
                i < 4 ? EColor.FromHex("#F2A93B") : EColor.FromHex("#6C7480"), pivot: new Vector2(0, 0.5f));
            b.shape = ImageShape.Rounded;
            b.cornerRadius = 18;
            var button = b.gameObject.AddComponent<Button>();
            // The same test, i < 4, picks the button's colour above; change both together or a
            // locked level will look open.
            button.interactable = i < 4;
            button.onClick.Add(new ActionBinding(() => camAudio.PlayOneShot(bank.Clip("uiClick"))));
            var n = Label(scene, b.transform, "number", (level + 1).ToString(CultureInfo.InvariantCulture), 48, TextAlignment.MiddleCenter, Vector2.Zero, Vector2.Zero, Vector2.One);
            n.bold = true;
            // The number covers its whole button, so it must not take the press meant for the
            // button beneath.
            n.raycastTarget = false;
        }
        var arrowSprite = new SpriteImage { name = "arrow", kind = SpriteKind.Arrow, width = 64, height = 64, colorA = EColor.FromHex("#FFFFFF") };
        var next = Panel(scene, root, "next", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(470, 150), new Vector2(56, 56), new EColor(1, 1, 1, 0.9f));
        next.sprite = arrowSprite;
        // Position 1 is the right-hand end, a shift of 1720 - 860 = 860 units, which brings levels
        // 7 to 12 into view; the other arrow goes back to 0.
        next.gameObject.AddComponent<Button>().onClick.Add(new ActionBinding(() => scroll.horizontalNormalizedPosition = 1f));
        var prev = Panel(scene, root, "prev", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-470, 150), new Vector2(56, 56), new EColor(1, 1, 1, 0.9f));
        prev.sprite = new SpriteImage { name = "arrowLeft", kind = SpriteKind.Arrow, direction = 180, colorA = EColor.FromHex("#FFFFFF") };
        prev.gameObject.AddComponent<Button>().onClick.Add(new ActionBinding(() => scroll.horizontalNormalizedPosition = 0f));

        // Fighter cards along the bottom; one shows a radial cooldown.
        string[] kinds = { "Hammer", "Shotgun", "Knives", "AK47", "Sniper", "Rocket" };
        for (var i = 0; i < kinds.Length; i++)
        {
            // Subtracting 2.5 centres six cards: offsets run from -325 to 325 in steps of 130,
            // with 14 between cards 116 wide. The 2.5 is half of one less than the count and must
            // follow the number of kinds.
            var card = Panel(scene, root, "card" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 2.5f) * 130, 20), new Vector2(116, 150), EColor.FromHex("#FFFFFF"), pivot: new Vector2(0.5f, 0));
            // The panel's colour tints its sprite, so it is white here to leave the gradient's own
            // colours unchanged.
            card.sprite = new SpriteImage { name = "card", kind = SpriteKind.LinearGradient, direction = 90, colorA = EColor.FromHex("#3A4A66"), colorB = EColor.FromHex("#7FA3D9") };
            card.gameObject.AddComponent<Button>().onClick.Add(new ActionBinding(() => camAudio.PlayOneShot(bank.Clip("selectUnit"))));
            var label = Label(scene, card.transform, "name", kinds[i], 20, TextAlignment.LowerCenter, new Vector2(0, 8), Vector2.Zero, new Vector2(1, 0.4f));
            label.raycastTarget = false;
            var badge = Panel(scene, card.transform, "badge", new Vector2(0.5f, 0.68f), new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(64, 64), EColor.FromHex("#FFFFFF"));
            badge.sprite = new SpriteImage { name = "disc", kind = SpriteKind.Disc, colorA = EColor.FromHex("#FFE6A0") };
            badge.raycastTarget = false;
            // Gives the fifth card, Sniper, a fixed radial fill of 62 percent; nothing animates
            // it.
            if (i == 4)
            {
                badge.fillMethod = FillMethod.Radial;
                badge.fillAmount = 0.62f;
                badge.fillOrigin = 2;
            }
        }

        // Anchors and pivot share the bottom right corner, so (-24, 24) is the gap between the
        // button's corner and the screen's.
        var start = Panel(scene, root, "startBut", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 84), EColor.FromHex("#3CB46E"), pivot: new Vector2(1, 0));
        start.shape = ImageShape.Rounded;
        start.cornerRadius = 20;
        start.gameObject.AddComponent<Button>().onClick.Add(new ActionBinding(() => camAudio.PlayOneShot(bank.Clip("levelWon"))));
        var startTxt = Label(scene, start.transform, "startTxt", "START", 36, TextAlignment.MiddleCenter, Vector2.Zero, Vector2.Zero, Vector2.One);
        startTxt.bold = true;
        startTxt.raycastTarget = false;
        return cam.transform;
    }

    /// <summary>
    /// Makes an object with a RectTransform and an Image. With equal anchors, size is the panel's
    /// full size; with anchors that span the parent, it is added to that span, so zero fills the
    /// parent and (-4, -4) leaves a rim of 2 on each side. The pivot defaults to the centre, and
    /// corner panels pass their corner so that position is measured from it.
    /// </summary>
    private static Image Panel(Scene scene, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, EColor color, Vector2? pivot = null)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Makes a text whose box is exactly the anchor span, since its size delta is zero; inset
    /// shifts that box without shrinking it. The money label, anchored from (0, 0.5) to (1, 1),
    /// takes the upper half of the counters panel, moved 16 to the right. Callers set bold and
    /// raycastTarget on the returned label.
    /// </summary>
    private static Text Label(Scene scene, Transform parent, string name, string text, float size, TextAlignment alignment, Vector2 inset, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = inset;
        rt.sizeDelta = Vector2.Zero;
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        return label;
    }
}
