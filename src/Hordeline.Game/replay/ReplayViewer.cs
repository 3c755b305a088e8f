using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Services;

namespace Hordeline.Game;

/// <summary>
/// Shows replays in a host (the window, or a headless script run). A replay plays on a runtime of its own (<see cref="ReplayRun"/>), which the host
/// shows instead of the game's while it is watched, with sound; the game's runtime waits where the player left it.
/// Requests from either runtime's interface are carried out after the frame's step: watching builds the replay's
/// runtime, seeking back plays the replay again headless (silent, undrawn) up to the chosen moment, leaving shows the
/// game again.
/// </summary>
public sealed class ReplayViewer : IReplayViewer, IDisposable
{
    private readonly ContentLibrary _content;
    private readonly IAudioBackend? _audio;
    private readonly Runtime _game;
    private readonly IApplicationHost _application;
    private readonly Action<Runtime, Action?> _show;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hordeline-replays-" + Guid.NewGuid().ToString("N"));
    private ReplayRun? _run;
    private Replay? _toWatch;
    private double? _toSeek;
    private bool _toLeave;

    /// <param name="show">Makes the window show a runtime from the next frame on, then runs the action (the old one is free then).</param>
    public ReplayViewer(ContentLibrary content, IAudioBackend? audio, Runtime game, IApplicationHost application, Action<Runtime, Action?> show)
    {
        _content = content;
        _audio = audio;
        _game = game;
        _application = application;
        _show = show;
    }

    public string? Watch(string file)
    {
        try
        {
            var replay = ReplayStore.Load(file);
            if (ReplayRun.Outdated(replay, _content) is { } outdated) return "This replay cannot be shown: " + outdated + ".";
            _toWatch = replay;
            return null;
        }
        catch (ReplayException e)
        {
            return e.Message;
        }
    }

    public void Seek(double battleSeconds) => _toSeek = Math.Max(0, battleSeconds);

    public void Leave() => _toLeave = true;

    /// <summary>The host calls this after each frame's step: requests made during the frame are carried out here.</summary>
    public void AfterStep()
    {
        try
        {
            if (_toWatch is { } replay)
            {
                _toWatch = null;
                Show(Build(replay, 0));
            }
            else if (_toLeave)
            {
                _toLeave = false;
                if (_run is { } old)
                {
                    _run = null;
                    AudioSystem.Of(_game).backend = _audio;
                    _show(_game, () => Retire(old));
                }
            }
            else if (_toSeek is { } seconds && _run is { } current)
            {
                _toSeek = null;
                // Forward on a running replay is a matter of steps; back, or from a pause, it is played again.
                if (current.BattleTime <= seconds && current.Runtime.Clock.timeScale > 0f) Forward(current, seconds, silent: false);
                else
                {
                    var again = Build(current.Replay, seconds);
                    // The replay goes on at the speed it was watched at.
                    GameSpeed.Of(again.Runtime).speed = GameSpeed.Of(current.Runtime).speed;
                    Show(again);
                }
            }
        }
        catch (ReplayException e)
        {
            Engine.Services.FaultLog.Warning(_game.Options.Log, $"the replay cannot be shown: {e.Message}");
            _toWatch = null;
        }
    }

    private ReplayRun Build(Replay replay, double seconds)
    {
        var run = ReplayRun.Start(_content, replay, _data, audio: null, _application,
            beforeSetUp: r => r.Services.Set<IReplayViewer>(this));
        Forward(run, seconds, silent: true);
        return run;
    }

    private static void Forward(ReplayRun run, double seconds, bool silent)
    {
        var audio = AudioSystem.Of(run.Runtime);
        var backend = audio.backend;
        if (silent) audio.backend = null;
        while (run.BattleTime < seconds - 1e-9 && run.BattleTime < 600) run.Step();
        audio.backend = backend;
    }

    private void Show(ReplayRun run)
    {
        AudioSystem.Of(_game).backend = null;
        AudioSystem.Of(run.Runtime).backend = _audio;
        var old = _run;
        _run = run;
        _show(run.Runtime, old is null ? null : () => Retire(old));
    }

    private static void Retire(ReplayRun run)
    {
        AudioSystem.Of(run.Runtime).backend = null;
        run.Dispose();
    }

    public void Dispose()
    {
        if (_run != null) Retire(_run);
        _run = null;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
