using System.Numerics;
using Hordeline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hordeline.Desktop;

/// <summary>The native window: feeds the runtime its frame time and draws the scene after each step.</summary>
internal static class DesktopHost
{
    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Hordeline needs a display to open its window (DISPLAY is not set).");
            return 1;
        }

        var runtime = new Runtime();
        runtime.RegisterScene("main", _ => { });
        runtime.LoadSceneNow("main");

        SetConfigFlags(ConfigFlags.ResizableWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Hordeline");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(6, 5, 8), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var frames = 0;
        var maxFrames = args.Length >= 2 && args[0] == "--frames" ? int.Parse(args[1]) : -1;
        while (!WindowShouldClose() && frames != maxFrames)
        {
            runtime.Step(GetFrameTime());
            BeginDrawing();
            ClearBackground(new Color(120, 170, 220, 255));
            BeginMode3D(camera);
            DrawPlane(Vector3.Zero, new Vector2(20, 20), new Color(90, 140, 70, 255));
            DrawCube(new Vector3(0, 0.5f, 0), 1, 1, 1, new Color(200, 80, 60, 255));
            EndMode3D();
            DrawText("Hordeline", 20, 20, 40, Color.White);
            EndDrawing();
            frames++;
        }
        CloseWindow();
        return 0;
    }
}
