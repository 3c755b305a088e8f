using Color = Raylib_cs.Color;
using Hordeline.Desktop.Demo;
using Hordeline.Desktop.Input;
using Hordeline.Desktop.Rendering;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Scripting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>
/// The game's window. Each frame: a script's steps (if any), input, one step of the runtime with the real frame
/// time (a fixed 1/60 s in scripted runs), the listeners (sound), then the painters in order, paced at 60 fps.
/// The interface painter, the world-space painter and the sound output are added to <see cref="Painters"/> and
/// <see cref="Listeners"/>; the interface also answers scripts' clicks through <see cref="TargetResolver"/>.
/// </summary>
internal sealed class DesktopHost : IScriptHost
{
    private readonly DesktopOptions _options;
    private readonly Runtime _runtime;
    private readonly ScriptRunner? _runner;
    private readonly List<(string path, int line)> _waitingShots = new();
    private bool _quit;
    private string? _failure;
    private int _framesDrawn;
    private string? _playerShotFolder;

    private DesktopHost(DesktopOptions options, Runtime runtime, Script? script)
    {
        _options = options;
        _runtime = runtime;
        if (script != null) _runner = new ScriptRunner(script, this);
    }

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

        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Hordeline cannot open its window: {problem}.");
            return 1;
        }

        var runtime = new Runtime();
        runtime.RegisterScene("main", options.BenchRender ? RenderBench.Build : DemoScene.Build);
        runtime.LoadSceneNow("main");
        return new DesktopHost(options, runtime, script).RunWindow();
    }

    private int RunWindow()
    {
        var settings = new RenderSettings { Msaa = _options.Msaa, ShadowMap = _options.ShadowMap };
        OpenWindow(settings);
        try
        {
            Painters.Add(new SceneRenderer(settings));
            Painters.Add(new PauseOverlay());
            if (_options.BenchRender) Listeners.Add(new RenderBench(() => _quit = true, (SceneRenderer)Painters[0]));
            Loop();
        }
        catch (ScriptException e)
        {
            _failure = e.Message;
        }
        finally
        {
            foreach (var listener in Listeners) listener.Dispose();
            foreach (var painter in Painters) painter.Dispose();
            CloseWindow();
        }
        if (_failure is null) return 0;
        Console.Error.WriteLine($"Hordeline: {_failure}");
        return 1;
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

    private void Loop()
    {
        while (!_quit && !WindowShouldClose())
        {
            var (w, h) = (GetScreenWidth(), GetScreenHeight());
            if (w > 0 && h > 0 && (w, h) != Screen.SizeOf(_runtime)) Screen.SetSize(_runtime, w, h);

            var scripted = _runner is { Finished: false };
            if (scripted) _runner!.BeforeFrame(_runtime);
            if (_quit) break;

            DesktopInput.Poll(_runtime, readDevices: !scripted, _runner?.HeldKeys);
            HandleHostKeys();

            _runtime.Step(scripted ? ScriptRunner.FrameTime : GetFrameTime());
            PointerInput.Of(_runtime).EndFrame();
            foreach (var listener in Listeners) listener.AfterStep(_runtime);

            BeginDrawing();
            foreach (var painter in Painters) painter.Paint(_runtime);
            EndDrawing();
            _framesDrawn++;

            foreach (var (path, line) in _waitingShots) Save(path, line);
            _waitingShots.Clear();
            if (_playerShotFolder != null)
            {
                Save(ScreenshotFolder.NextFileName(_playerShotFolder), 0);
                _playerShotFolder = null;
            }
        }
    }

    private void HandleHostKeys()
    {
        var keys = KeyboardInput.Of(_runtime);
        if (keys.WasPressed(Key.Escape)) PauseHook.Of(_runtime).Toggle();
        if (keys.WasPressed(Key.F11)) ToggleBorderlessWindowed();
        if (keys.WasPressed(Key.F2)) _playerShotFolder = ScreenshotFolder.Resolve();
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
