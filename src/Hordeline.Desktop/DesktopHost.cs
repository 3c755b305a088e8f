using Color = Raylib_cs.Color;
using Hordeline.Desktop.Demo;
using Hordeline.Desktop.Effects;
using Hordeline.Desktop.Input;
using Hordeline.Desktop.Interface;
using Hordeline.Desktop.Rendering;
using Hordeline.Desktop.Sound;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;
using Hordeline.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>
/// The game's window. It starts the game from content through <see cref="GameBoot"/> (or the figures demo or the
/// render benchmark), and refuses to when the content has errors: they are printed and shown in the window, and
/// the program ends with 1. Each frame: a script's steps (if any), input, the pointer handed to the interface, the
/// game's fixed steps for the frame's real time at the game's speed (<see cref="GameSpeed"/>; a fixed 1/60 s frame
/// in scripted runs), the listeners, then the painters in order (the scene with world canvases and particles inside
/// its 3D pass, the screen interface, the pause overlay), paced at 60 fps. Scripts click interface elements through <see cref="TargetResolver"/>.
/// </summary>
internal sealed class DesktopHost : IScriptHost, IDisposable
{
    private readonly DesktopOptions _options;
    // The content still loading, until the window is open; then the library itself.
    private readonly Task<ContentLibrary>? _loading;
    private ContentLibrary? _content;
    private readonly string? _contentFolder;
    private SceneRenderer? _renderer;
    private readonly ScriptRunner? _runner;
    // Made once the window is open: the game's start-up may play sounds, and the audio device opens after the window.
    private Runtime _runtime = null!;
    private RaylibAudioBackend? _audio;
    // The game's own runtime, while the window shows a replay's instead; and the one to show from the next frame.
    private Runtime? _gameRuntime;
    private Runtime? _nextRuntime;
    private Action? _afterSwitch;
    private readonly List<(string path, int line)> _waitingShots = new();
    private readonly WindowPlacement _window;
    private bool _quit;
    private string? _failure;
    private int _framesDrawn;
    private string? _playerShotFolder;
    private readonly FrameTimes _times;
    private readonly StartupLog? _startup;

    private DesktopHost(DesktopOptions options, string? contentFolder, Task<ContentLibrary>? content, Script? script, FrameTimes times, FrameLog? frameLog, StartupLog? startup)
    {
        _contentFolder = contentFolder;
        _options = options;
        _startup = startup;
        _times = times;
        if (frameLog != null) Listeners.Add(frameLog);
        _loading = content;
        if (script != null) _runner = new ScriptRunner(script, this);
        _window = new WindowPlacement(remember: script is null);
    }

    private bool RefusesContent => _content is { Report.HasErrors: true };

    /// <summary>Drawn in order every frame: the scene first, overlays last.</summary>
    public List<IFramePainter> Painters { get; } = new();

    public List<IFrameListener> Listeners { get; } = new();

    /// <summary>Finds interface elements for scripts' clicks; null until an interface is plugged in.</summary>
    public IScriptTargetResolver? TargetResolver
    {
        get => _runner?.Resolver;
        set
        {
            if (_runner != null) _runner.Resolver = value;
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == DesktopOptions.UiDemoOption) return InterfaceDemo.Run(args[1..]);
        DesktopOptions options;
        Script? script;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }
            script = options.ScriptPath != null ? ScriptParser.ParseFile(options.ScriptPath)
                : options.ShortFormScript() is { } text ? ScriptParser.Parse(text, "command line") : null;
        }
        catch (Exception e) when (e is ArgumentException or ScriptException)
        {
            Console.Error.WriteLine($"Hordeline: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        StartupLog? startup = null;
        if (options.StartupLogPath != null)
        {
            try
            {
                startup = StartupLog.Open(options.StartupLogPath);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Hordeline: {e.Message}");
                return 1;
            }
        }

        // The content loads on a worker while the window opens: each takes a good part of the start-up. The folder is
        // found here, before opening the window changes the working folder for a moment.
        Task<ContentLibrary>? content = null;
        var folder = ContentFolder.Find();
        if (!options.Demo && (!options.BenchRender || options.BenchZombies != null))
        {
            var from = folder ?? Path.Combine(Environment.CurrentDirectory, ContentFolder.Name);
            content = Task.Run(() => GameBoot.LoadContent(from));
        }

        if (DisplayProbe.Problem() is { } problem)
        {
            if (content != null) ReportContentErrors(content.GetAwaiter().GetResult());
            Console.Error.WriteLine($"Hordeline cannot open its window: {problem}.");
            return 1;
        }

        var times = new FrameTimes();
        FrameLog? frameLog = null;
        if (options.FrameLogPath != null)
        {
            try
            {
                frameLog = FrameLog.Open(options.FrameLogPath, times);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Hordeline: {e.Message}");
                return 1;
            }
        }

        using var host = new DesktopHost(options, folder, content, script, times, frameLog, startup);
        var code = host.RunWindow();
        return host.RefusesContent ? 1 : code;
    }

    private static void ReportContentErrors(ContentLibrary content)
    {
        if (!content.Report.HasErrors) return;
        Console.Error.WriteLine(content.Report.Format(Environment.CurrentDirectory));
        Console.Error.WriteLine($"Hordeline cannot start: the content has {content.Report.Errors.Count} error(s).");
    }

    /// <summary>Releases the runtime (its physics world); the window and audio device close at the end of <see cref="RunWindow"/>.</summary>
    public void Dispose()
    {
        _runtime?.Dispose();
        _audio?.Dispose();
    }

    private int RunWindow()
    {
        // The window's looks come from the player's settings whenever the game is to start; content with errors
        // shows them in the same window.
        var stored = _loading != null ? WindowPlacement.ReadStored() : null;
        var settings = new RenderSettings
        {
            Msaa = _options.Msaa || stored?.msaa == true,
            ShadowMap = _options.ShadowMap || stored?.shadowMap == true,
            MinShapePixels = _options.DetailPixels,
            FarCharacterPixels = _options.FarPixels,
            FarFacePixels = _options.FarFacePixels,
        };
        OpenWindow(settings);
        if (stored != null) _window.AfterOpen(stored);
        _startup?.Mark("window open");
        try
        {
            // Without a content folder the game cannot start, and the window shows why without them.
            if (_loading is null || _contentFolder != null) MakePainters(settings);
            _startup?.Mark("drawing ready");
            if (_loading != null)
            {
                _content = _loading.GetAwaiter().GetResult();
                ReportContentErrors(_content);
                _startup?.Mark("content loaded");
            }
            if (RefusesContent) StartContentErrors();
            else
            {
                if (_renderer is null) MakePainters(settings);
                StartScene();
            }
            _startup?.Mark("game booted");
            Loop();
        }
        catch (ScriptException e)
        {
            _failure = e.Message;
        }
        finally
        {
            _window.Save();
            // The last progress written in the background reaches the disk before the program ends.
            (_gameRuntime ?? _runtime)?.Preferences.Flush();
            // Textures and sounds go before the window and the audio device that own them.
            foreach (var listener in Listeners) listener.Dispose();
            foreach (var painter in Painters) painter.Dispose();
            ParticlePainter.Unload();
            if (_audio != null)
            {
                // The runtime is missing when the game failed to start after the audio device opened.
                if (_runtime?.GetSystem<AudioSystem>() is { } sound) sound.backend = null;
                _audio.Dispose();
                _audio = null;
            }
            CloseWindow();
        }
        if (_failure is null) return 0;
        Console.Error.WriteLine($"Hordeline: {_failure}");
        return 1;
    }

    /// <summary>The game, the figures demo or the benchmark, with everything drawn that the scene may hold.</summary>
    private void StartScene()
    {
        if (_options.BenchRender)
        {
            _runtime = new Runtime();
            GameBoot.AddSystems(_runtime);
            var zombies = _options.BenchZombies;
            _runtime.RegisterScene("main", zombies is null ? RenderBench.Build : scene => HordeScene.Build(scene, _content!, zombies.Value));
            _runtime.LoadSceneNow("main");
            TargetResolver = new UiScriptTargets();
        }
        else if (_content != null)
        {
            // The audio device opens after the window so a missing sound card is reported once the window is up.
            _audio = new RaylibAudioBackend();
            var boot = GameBoot.Start(_content, _audio, new DesktopApplicationHost(() => _quit = true),
                new RuntimeOptions { Log = new TextWriterLog(Console.Out, "Hordeline"), WritePreferencesInBackground = true });
            _runtime = boot.Runtime;
            // A player's battles each get a seed of their own; a scripted run draws them from the game's seed and repeats.
            if (_runner is null) _runtime.Services.Set(new BattleSession(_runtime, freshSeeds: true));
            _gameRuntime = _runtime;
            var viewer = new ReplayViewer(_content, _audio, _runtime, new DesktopApplicationHost(() => _quit = true), ShowRuntime);
            _runtime.Services.Set<IReplayViewer>(viewer);
            Listeners.Add(new ReplayFrames(viewer));
            TargetResolver = boot.TargetResolver;
            _window.Follow(new PlayerSettings(_runtime.Preferences));
        }
        else
        {
            _runtime = new Runtime();
            GameBoot.AddSystems(_runtime);
            _runtime.RegisterScene("main", DemoScene.Build);
            _runtime.LoadSceneNow("main");
            TargetResolver = new UiScriptTargets();
        }

        if (_options.BenchRender) Listeners.Add(new RenderBench(() => _quit = true, _renderer!, _times));
    }

    /// <summary>
    /// The painters of a scene, with everything drawn that it may hold: its shaders and fonts need only the window,
    /// so they are made while the content may still be loading.
    /// </summary>
    private void MakePainters(RenderSettings settings)
    {
        _renderer = new SceneRenderer(settings);
        _renderer.InWorld.Add(WorldCanvasPainter.Draw);
        _renderer.InWorld.Add(ParticlePainter.Draw);
        Painters.Add(_renderer);
        var fonts = _contentFolder ?? ContentFolder.Find();
        if (fonts != null) Painters.Add(new InterfaceLayer(Path.Combine(fonts, "fonts")));
        else Console.Error.WriteLine("Hordeline: no content folder with fonts found; the interface is not drawn");
        Painters.Add(new PauseOverlay());
        Painters.Add(new SaveFaultBanner());
    }

    /// <summary>An empty runtime under the list of errors, so the window (and a script's screenshot) shows them.</summary>
    private void StartContentErrors()
    {
        // The list alone, without the painters made for a game.
        foreach (var painter in Painters) painter.Dispose();
        Painters.Clear();
        _renderer = null;
        _runtime = new Runtime();
        _runtime.RegisterScene("content errors", _ => { });
        _runtime.LoadSceneNow("content errors");
        Painters.Add(new ContentErrorScreen(_content!.Report, Environment.CurrentDirectory));
    }

    private void OpenWindow(RenderSettings settings)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);

        // The library's own F12 screenshot cannot be switched off and writes into the working folder of the moment
        // the window opens, so open it from the screenshot folder and the F12 pictures land beside ours.
        var workingFolder = Environment.CurrentDirectory;
        try
        {
            var folder = ScreenshotFolder.Resolve();
            Directory.CreateDirectory(folder);
            Environment.CurrentDirectory = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Hordeline: screenshots will not be saved ({e.Message})");
        }
        InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Hordeline");
        Environment.CurrentDirectory = workingFolder;

        SetWindowMinSize(320, 240);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(_options.BenchRender ? 0 : 60);
    }

    /// <summary>Shows <paramref name="next"/> from the next frame on (a replay, or the game again), then runs <paramref name="after"/>.</summary>
    private void ShowRuntime(Runtime next, Action? after)
    {
        _nextRuntime = next;
        _afterSwitch = after;
    }

    private void SwitchRuntime()
    {
        var left = _runtime;
        _runtime = _nextRuntime!;
        _nextRuntime = null;
        _runtime.MakeCurrent();
        // Whatever the pointer was doing belongs to the runtime the window leaves.
        PointerInput.Of(left).EndFrame();
        var after = _afterSwitch;
        _afterSwitch = null;
        after?.Invoke();
    }

    private void Loop()
    {
        while (!_quit && !WindowShouldClose())
        {
            if (_nextRuntime != null) SwitchRuntime();
            var (w, h) = (GetScreenWidth(), GetScreenHeight());
            if (w > 0 && h > 0 && (w, h) != Screen.SizeOf(_runtime)) Screen.SetSize(_runtime, w, h);

            var scripted = _runner is { Finished: false };
            if (scripted) _runner!.BeforeFrame(_runtime);
            if (_quit) break;

            DesktopInput.Poll(_runtime, readDevices: !scripted, _runner?.HeldKeys);
            HandleHostKeys();
            UiPointerFeed.Feed(_runtime);

            _times.BeginFrame();
            _times.BeginStep();
            var frameTime = scripted ? ScriptRunner.FrameTime : GetFrameTime();
            // The game runs in fixed steps at the player's speed; the benchmark times drawing at whatever pace it gets.
            if (_options.BenchRender) _runtime.Step(frameTime);
            else GameSpeed.Of(_runtime).Advance(_runtime, frameTime);
            _times.EndStep();
            ShowCursorUnlessHidden(PointerInput.Of(_runtime).hideCursor);
            PointerInput.Of(_runtime).EndFrame();
            foreach (var listener in Listeners) listener.AfterStep(_runtime);

            _times.BeginPaint();
            BeginDrawing();
            foreach (var painter in Painters) painter.Paint(_runtime);
            _times.BeginSwap();
            EndDrawing();
            _times.EndPaint();
            if (_renderer != null) _times.SetScene(_renderer.PrepareMs, _renderer.TrianglesDrawn);
            _framesDrawn++;
            if (_framesDrawn == 1) CompileAhead.Start();
            _startup?.FirstFrameDrawn();

            foreach (var (path, line) in _waitingShots) Save(path, line);
            _waitingShots.Clear();
            if (_playerShotFolder != null)
            {
                Save(ScreenshotFolder.NextFileName(_playerShotFolder), 0);
                _playerShotFolder = null;
            }
        }
    }

    /// <summary>
    /// Esc runs the runtime's pause hook: by default it holds game time still under <see cref="PauseOverlay"/>; the
    /// game takes it over by setting PauseHook.toggle (to open its own pause panel through GameManager.Paused).
    /// </summary>
    private void HandleHostKeys()
    {
        var keys = KeyboardInput.Of(_runtime);
        if (keys.WasPressed(Key.Escape)) PauseHook.Of(_runtime).Toggle();
        KeyBindings.Of(_runtime).Run(keys);
        if (keys.WasPressed(Key.F11)) _window.ToggleFullScreen();
        _window.Apply();
        if (keys.WasPressed(Key.F2)) _playerShotFolder = ScreenshotFolder.Resolve();
    }

    private bool _cursorHidden;

    // The game asks for a hidden pointer frame by frame; it comes back in the first frame nobody asks.
    private void ShowCursorUnlessHidden(bool hide)
    {
        if (hide == _cursorHidden) return;
        _cursorHidden = hide;
        if (hide) HideCursor();
        else ShowCursor();
    }

    /// <summary>A script's screenshot is of the frame drawn last (or of the first frame, before any is drawn).</summary>
    public void SaveScreenshot(string path, int line)
    {
        if (_framesDrawn == 0) _waitingShots.Add((path, line));
        else Save(path, line);
    }

    public void Quit() => _quit = true;

    private void Save(string path, int line)
    {
        var where = line > 0 ? $" (script line {line})" : "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot make the folder for screenshot '{path}'{where}: {e.Message}", line);
            return;
        }
        // Read back from the screen rather than the library's screenshot call, which drops folders from the path.
        var image = LoadImageFromScreen();
        // Blending leaves partial alpha in the frame where see-through things were drawn; a picture is opaque.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var saved = (bool)ExportImage(image, path);
        UnloadImage(image);
        if (!saved) Fail($"could not write screenshot '{path}'{where}", line);
        else Console.WriteLine($"screenshot: {path}");
    }

    private void Fail(string message, int line)
    {
        if (line == 0)
        {
            Console.Error.WriteLine($"Hordeline: {message}");
            return;
        }
        _failure = message;
        _quit = true;
    }
}
