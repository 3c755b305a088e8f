using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Input;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The battle's speed buttons beside the pause button: pause and resume, and a speed for each of the others
/// (a quarter to four times), also on keys (Space pauses and resumes, 1 to 5 pick a speed). A speed changes how many
/// fixed steps the game runs per real second, never the length of a step, so a battle ends the same at any speed.
/// Shown while the battle runs; every scene starts at 1x.
/// </summary>
public sealed class TimeControls : Behaviour
{
    public List<float> speeds = new() { 0.25f, 0.5f, 1f, 2f, 4f };
    public List<Button> speedButtons = new();
    public Button? pauseButton;

    /// <summary>Switches the action camera; lit while it is on.</summary>
    public Button? cameraButton;
    public Text? pauseIcon;
    public Text? label;

    /// <summary>The row of buttons, shown only while the battle runs.</summary>
    public GameObject? bar;

    public Color selectedColor = new(1f, 0.84f, 0.3f, 1f);
    public Color idleColor = new(1f, 1f, 1f, 1f);

    private bool _pausedHere;
    private float _volumeBefore = 1f;

    protected override void OnEnable()
    {
        var keys = KeyBindings.Of(Runtime!);
        keys.Bind(Key.Space, this, TogglePause);
        for (var i = 0; i < speeds.Count && i < 9; i++)
        {
            var index = i;
            keys.Bind(Key.Digit1 + i, this, () => SetSpeed(index));
        }
    }

    protected override void OnDisable() => KeyBindings.Of(Runtime!).UnbindAll(this);

    protected override void Update()
    {
        var inBattle = GameManager.started;
        if (bar != null && bar.activeSelf != inBattle) bar.SetActive(inBattle);
        // Something else resumed the game (the pause panel's resume): this pause is over.
        if (_pausedHere && Time.timeScale > 0f) _pausedHere = false;
        Show();
    }

    /// <summary>True while these controls hold the battle still.</summary>
    public bool Paused => _pausedHere && Time.timeScale == 0f;

    /// <summary>Picks speed number <paramref name="index"/> (0 is the slowest) and resumes a pause made here.</summary>
    public void SetSpeed(int index)
    {
        if (!GameManager.started || index < 0 || index >= speeds.Count) return;
        GameSpeed.Of(Runtime!).speed = speeds[index];
        if (Paused) Resume();
        Show();
    }

    /// <summary>Pauses the battle, or resumes it when these controls paused it. A pause someone else made (the pause panel, an ad) is theirs to end.</summary>
    public void TogglePause()
    {
        if (!GameManager.started) return;
        if (Paused) Resume();
        else if (Time.timeScale > 0f)
        {
            var audio = AudioSystem.Of(Runtime!);
            _volumeBefore = audio.masterVolume;
            audio.masterVolume = 0f;
            Time.timeScale = 0f;
            _pausedHere = true;
        }
        Show();
    }

    public void ToggleActionCamera() => ActionCamera.Instance?.Toggle();

    private void Resume()
    {
        _pausedHere = false;
        Time.timeScale = 1f;
        AudioSystem.Of(Runtime!).masterVolume = _volumeBefore;
    }

    /// <summary>The speed as the label shows it: "¼×", "½×", "1×", "2×", "4×".</summary>
    public static string SpeedLabel(float speed) => speed switch
    {
        0.25f => "¼×",
        0.5f => "½×",
        0.75f => "¾×",
        _ => speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×",
    };

    private void Show()
    {
        var speed = GameSpeed.Of(Runtime!).speed;
        if (label != null) label.text = Paused ? "Paused" : SpeedLabel(speed);
        if (pauseIcon != null) pauseIcon.text = Paused ? "▶" : "II";
        for (var i = 0; i < speedButtons.Count && i < speeds.Count; i++)
        {
            var image = speedButtons[i].GetComponent<Image>();
            if (image != null) image.color = !Paused && speeds[i] == speed ? selectedColor : idleColor;
        }
        if (cameraButton?.GetComponent<Image>() is { } cameraImage)
            cameraImage.color = ActionCamera.Instance is { on: true } ? selectedColor : idleColor;
    }
}
