using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The bar of a replay being watched: what it is, a scrub bar over the battle's recorded length (drag it; the replay
/// goes there when the pointer lets go), the time, and BACK to the game. Shown only in a replay's runtime.
/// </summary>
public sealed class ReplayBar : Behaviour
{
    public GameObject? bar;
    public Slider? scrub;
    public Text? title;
    public Text? time;

    private double _wanted = -1;
    private Replay? _titled;

    protected override void Start()
    {
        if (scrub != null) scrub.ValueChanged += v => _wanted = v;
    }

    protected override void Update()
    {
        var replay = BattleSession.Of(Runtime)?.watching;
        if (bar != null && bar.activeSelf != (replay != null)) bar.SetActive(replay != null);
        if (replay is null) return;
        var length = Math.Max(1.0, replay.battleSeconds + 2.0);
        var now = Math.Clamp(Time.timeAsDouble - replay.startTime, 0, length);
        if (title != null && !ReferenceEquals(_titled, replay))
        {
            _titled = replay;
            title.text = string.Create(CultureInfo.InvariantCulture, $"REPLAY  ·  level {replay.level}  ·  seed {replay.seed}  ·  {replay.outcome}");
        }
        if (time != null) time.text = string.Create(CultureInfo.InvariantCulture, $"{Clock(now)} / {Clock(length)}");
        var dragging = UiSystem.Of(Runtime!).IsPointerDown(0);
        if (_wanted >= 0 && !dragging)
        {
            var target = _wanted * length;
            _wanted = -1;
            Runtime!.Services.Find<IReplayViewer>()?.Seek(target);
        }
        else if (_wanted < 0) scrub?.SetValueWithoutNotify((float)(now / length));
    }

    public void Back() => Runtime!.Services.Find<IReplayViewer>()?.Leave();

    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");
}
