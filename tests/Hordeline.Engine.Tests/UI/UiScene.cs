/*
 * Gives UI tests a running scene with a canvas. The constructor registers a scene whose callback
 * creates the canvas and then runs the caller's build, loads that scene and steps one frame. Tests
 * add elements through Element or FullScreen, where a null parent means the canvas, and must
 * dispose the object to end its runtime.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

/// <summary>A runtime with one screen canvas at a chosen window size, and builders for elements under it.</summary>
internal sealed class UiScene : IDisposable
{
    public readonly Runtime Runtime;
    public readonly UiSystem Ui;
    public GameObject Canvas = null!;

    public UiScene(int width = 1280, int height = 720, Action<UiScene>? build = null)
    {
        Runtime = TestContent.NewRuntime();
        Ui = UiSystem.Of(Runtime);
        Ui.SetScreenSize(width, height);
        Runtime.RegisterScene("ui", scene =>
        {
            Canvas = scene.CreateObject("Canvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
            // Canvas is set by now, so build can use Element without a parent. The caller's own
            // variable is still unassigned at this point, which is why the scene is passed in.
            build?.Invoke(this);
        });
        Runtime.LoadSceneNow("ui");
        Runtime.Step(1f / 60f);
    }

    public GameObject Element(string name, GameObject? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = Runtime.Scene.CreateObject(name, (parent ?? Canvas).transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor(anchor.X, anchor.Y);
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    public GameObject FullScreen(string name, GameObject? parent = null)
    {
        var go = Runtime.Scene.CreateObject(name, (parent ?? Canvas).transform);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public void Tap(Vector2 windowPoint)
    {
        Ui.PointerPressed(0, windowPoint);
        Ui.PointerReleased(0, windowPoint);
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
