using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The settings panel, opened from the main menu and the pause panel: two volume sliders (applied at once), full
/// screen, multisampling and shadows (the window applies them), breaks between rounds, and resetting progress
/// behind a confirmation. Everything is saved in the preferences store as it changes. It sits on an object that
/// stays active, so it can be found while its dialog is hidden.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    private static readonly SingleInstance<SettingsPanel> instance = new();

    public GameObject? dialog;
    public Slider? volume;
    public Text? volumeValue;
    public Slider? ambience;
    public Text? ambienceValue;
    public Text? fullScreenState;
    public Text? msaaState;
    public Text? shadowMapState;
    public Text? breaksState;

    /// <summary>The "forget all progress?" question, shown over the panel.</summary>
    public GameObject? confirmReset;

    public static SettingsPanel? Instance => instance.Get();

    public bool isOpen => dialog != null && dialog.activeSelf;

    private PlayerSettings Settings => new(Runtime!.Preferences);

    protected override void Awake()
    {
        if (volume != null) volume.ValueChanged += v => Change(s => s.volume = Percent(v));
        if (ambience != null) ambience.ValueChanged += v => Change(s => s.ambienceVolume = Percent(v));
    }

    public void Open()
    {
        confirmReset?.SetActive(false);
        dialog?.SetActive(true);
        Show();
    }

    public void Close()
    {
        confirmReset?.SetActive(false);
        dialog?.SetActive(false);
    }

    public void ToggleFullScreen() => Change(s => s.fullScreen = !s.fullScreen);

    public void ToggleMsaa() => Change(s => s.msaa = !s.msaa);

    public void ToggleShadowMap() => Change(s => s.shadowMap = !s.shadowMap);

    public void ToggleBreaks() => Change(s => s.breaks = !s.breaks);

    public void AskReset() => confirmReset?.SetActive(true);

    public void CancelReset() => confirmReset?.SetActive(false);

    /// <summary>Forgets the progress and goes back to the menu, which then shows the levels and cards as new.</summary>
    public void ConfirmReset()
    {
        Settings.ResetProgress();
        Close();
        GameManager.Instance?.MainMenu();
    }

    private void Change(Action<PlayerSettings> change)
    {
        var settings = Settings;
        change(settings);
        settings.Apply(Runtime!);
        Show();
    }

    private void Show()
    {
        var s = Settings;
        volume?.SetValueWithoutNotify(s.volume / 100f);
        ambience?.SetValueWithoutNotify(s.ambienceVolume / 100f);
        if (volumeValue != null) volumeValue.text = s.volume.ToString(CultureInfo.InvariantCulture) + "%";
        if (ambienceValue != null) ambienceValue.text = s.ambienceVolume.ToString(CultureInfo.InvariantCulture) + "%";
        OnOff(fullScreenState, s.fullScreen);
        OnOff(msaaState, s.msaa);
        OnOff(shadowMapState, s.shadowMap);
        OnOff(breaksState, s.breaks);
    }

    private static int Percent(float v) => (int)MathF.Round(v * 100f);

    private static void OnOff(Text? state, bool on)
    {
        if (state is null) return;
        state.text = on ? "ON" : "OFF";
        state.color = on ? new Color(0.49f, 0.99f, 0.54f, 1f) : new Color(0.75f, 0.78f, 0.82f, 1f);
    }
}
