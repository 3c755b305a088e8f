using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A frame-rate readout on its text: the mean rate of the frames since the last readout, every
/// <see cref="updateInterval"/> seconds, red below 10, yellow below 30, green otherwise. While the game is paused
/// (time scale 0) it counts real time instead, so it goes on showing how fast the window draws.
/// </summary>
public sealed class ShowFPS : Behaviour
{
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f);
    public static readonly Color Green = new(0f, 1f, 0f);

    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public Text? text;

    protected override void Start() => text = GetComponent<Text>();

    protected override void Update()
    {
        var frameTime = Time.deltaTime;
        float rate;
        if (frameTime > 0f) rate = Time.timeScale / frameTime;
        else
        {
            // Paused: the scaled frame has no length, so the real one stands in for it.
            frameTime = Time.unscaledDeltaTime;
            if (frameTime <= 0f) return;
            rate = 1f / frameTime;
        }
        timeleft -= frameTime;
        accum += rate;
        frames += 1;
        if (timeleft > 0f) return;
        var fps = accum / frames;
        if (text != null)
        {
            text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
            text.color = ColourFor(fps);
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    public static Color ColourFor(float fps) => fps < 10f ? Red : fps < 30f ? Yellow : Green;
}
