using System.Numerics;
using Hordeline.Engine.Input;

namespace Hordeline.Engine.Scripting;

/// <summary>
/// Plays a script into a runtime, one frame at a time: the host calls <see cref="BeforeFrame"/> before each step
/// of the runtime and steps it by <see cref="FrameTime"/>, so a run repeats exactly. Pointer steps write into the
/// runtime's <see cref="PointerInput"/>; keys a script holds are in <see cref="HeldKeys"/> for the host to merge
/// with its own keyboard.
/// </summary>
public sealed class ScriptRunner
{
    public const float FrameTime = 1f / ScriptParser.FramesPerSecond;

    private readonly Script _script;
    private readonly IScriptHost _host;
    private readonly HashSet<Key> _heldKeys = new();
    private int _next;
    private int _busyFrames;
    private Action<PointerInput>? _everyBusyFrame;
    private Action<PointerInput>? _whenDone;

    public ScriptRunner(Script script, IScriptHost host, IScriptTargetResolver? resolver = null)
    {
        _script = script;
        _host = host;
        Resolver = resolver;
    }

    /// <summary>Finds what clicks by path or label aim at; hosts set it once their interface exists.</summary>
    public IScriptTargetResolver? Resolver { get; set; }

    public IReadOnlyCollection<Key> HeldKeys => _heldKeys;

    /// <summary>True once every step has run (a host without anything else to do then stops).</summary>
    public bool Finished => _next >= _script.steps.Count && _busyFrames == 0 && _whenDone is null;

    public bool QuitRequested { get; private set; }

    /// <summary>Frames this script has been given so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs the steps due before the coming frame, up to the first that takes frames.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        var pointer = PointerInput.Of(runtime);
        Frame++;
        if (_busyFrames > 0)
        {
            _busyFrames--;
            _everyBusyFrame?.Invoke(pointer);
            return;
        }
        if (_whenDone is { } done)
        {
            _whenDone = null;
            _everyBusyFrame = null;
            done(pointer);
        }
        while (_next < _script.steps.Count && !QuitRequested)
        {
            var step = _script.steps[_next++];
            if (Run(step, runtime, pointer)) return;
        }
    }

    /// <summary>Runs one step; true when it takes this frame (and maybe more).</summary>
    private bool Run(ScriptStep step, Runtime runtime, PointerInput pointer)
    {
        switch (step.kind)
        {
            case ScriptStepKind.Wait:
                return Occupy(step.frames, null, null);
            case ScriptStepKind.ClickPath or ScriptStepKind.ClickLabel:
                {
                    var at = Resolve(step, runtime);
                    pointer.MoveTo(at);
                    pointer.Press(at);
                    return Occupy(1, null, p => p.Release(at));
                }
            case ScriptStepKind.Press:
                pointer.MoveTo(step.point!.Value);
                pointer.Press(step.point.Value);
                return false;
            case ScriptStepKind.Drag:
                {
                    var from = pointer.position;
                    var to = step.point!.Value;
                    var total = step.frames;
                    var done = 1;
                    pointer.MoveTo(Vector2.Lerp(from, to, (float)done / total));
                    return Occupy(total, p => p.MoveTo(Vector2.Lerp(from, to, (float)++done / total)), null);
                }
            case ScriptStepKind.Release:
                pointer.Release(step.point ?? pointer.position);
                return false;
            case ScriptStepKind.Tap or ScriptStepKind.Hold:
                {
                    var key = step.key!.Value;
                    _heldKeys.Add(key);
                    return Occupy(step.frames, null, _ => _heldKeys.Remove(key));
                }
            case ScriptStepKind.Wheel:
                pointer.AddWheel(step.amount);
                return Occupy(1, null, null);
            case ScriptStepKind.Screenshot:
                _host.SaveScreenshot(step.text, step.line);
                return false;
            case ScriptStepKind.Quit:
                QuitRequested = true;
                _host.Quit();
                return true;
            default:
                throw new ScriptException(_script.source, step.line, $"step {step.kind} cannot run");
        }
    }

    /// <summary>Takes <paramref name="frames"/> frames, this one first; zero frames takes none.</summary>
    private bool Occupy(int frames, Action<PointerInput>? everyFrame, Action<PointerInput>? whenDone)
    {
        if (frames <= 0)
        {
            whenDone?.Invoke(null!);
            return false;
        }
        _busyFrames = frames - 1;
        _everyBusyFrame = everyFrame;
        _whenDone = whenDone;
        return true;
    }

    private Vector2 Resolve(ScriptStep step, Runtime runtime)
    {
        var byPath = step.kind == ScriptStepKind.ClickPath;
        if (Resolver is not { } resolver)
            throw new ScriptException(_script.source, step.line, $"clicking by {(byPath ? "path" : "label")} needs the interface, and this host has none");
        var point = byPath ? resolver.FindByPath(runtime, step.text) : resolver.FindByLabel(runtime, step.text);
        return point ?? throw new ScriptException(_script.source, step.line,
            byPath ? $"no interface element to click at path '{step.text}'" : $"no shown interface element labelled '{step.text}'");
    }
}
