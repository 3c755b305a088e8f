using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Engine.Storage;

namespace Hordeline.Game;

/// <summary>
/// The player's settings, kept in the preferences store: volumes, the window's looks and place, and whether breaks
/// come between rounds. Values read back are clamped, so a hand-edited or damaged store never gives a setting
/// outside its range. <see cref="Apply"/> hands the sound and break settings to a runtime; the window reads the
/// display settings itself.
/// </summary>
public sealed class PlayerSettings
{
    public const string VolumeKey = "volume";
    public const string AmbienceKey = "ambienceVolume";
    public const string FullScreenKey = "fullScreen";
    public const string MsaaKey = "msaa";
    public const string ShadowMapKey = "shadowMap";
    public const string BreaksKey = "breaks";
    public const string WindowXKey = "windowX";
    public const string WindowYKey = "windowY";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";

    /// <summary>The mixer group of the background ambience loops.</summary>
    public const string AmbienceGroup = "ambience";

    /// <summary>What reset progress forgets: the levels won and the hints seen (not whether the rating was asked).</summary>
    public static readonly string[] ProgressKeys = ["levelCompleted", "walkShown"];
    public const string IntroducedPrefix = "introduced";

    private readonly Preferences _prefs;

    public PlayerSettings(Preferences prefs) => _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));

    /// <summary>Master volume in percent, 0..100.</summary>
    public int volume
    {
        get => Percent(VolumeKey);
        set => _prefs.SetInt(VolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Ambience volume in percent, 0..100.</summary>
    public int ambienceVolume
    {
        get => Percent(AmbienceKey);
        set => _prefs.SetInt(AmbienceKey, Math.Clamp(value, 0, 100));
    }

    public bool fullScreen
    {
        get => Flag(FullScreenKey, false);
        set => SetFlag(FullScreenKey, value);
    }

    /// <summary>4x multisampling; takes effect when the window next opens.</summary>
    public bool msaa
    {
        get => Flag(MsaaKey, false);
        set => SetFlag(MsaaKey, value);
    }

    /// <summary>Real shadows from a depth map; takes effect when the window next opens.</summary>
    public bool shadowMap
    {
        get => Flag(ShadowMapKey, false);
        set => SetFlag(ShadowMapKey, value);
    }

    /// <summary>Breaks between rounds.</summary>
    public bool breaks
    {
        get => Flag(BreaksKey, true);
        set => SetFlag(BreaksKey, value);
    }

    /// <summary>The window's last place and size, or null when none was kept (or it was not a sane size).</summary>
    public (int x, int y, int width, int height)? window
    {
        get
        {
            if (!_prefs.HasKey(WindowWidthKey) || !_prefs.HasKey(WindowHeightKey)) return null;
            int w = _prefs.GetInt(WindowWidthKey), h = _prefs.GetInt(WindowHeightKey);
            if (w < 320 || h < 240 || w > 16384 || h > 16384) return null;
            return (_prefs.GetInt(WindowXKey), _prefs.GetInt(WindowYKey), w, h);
        }
        set
        {
            if (value is not { } v) return;
            _prefs.SetInt(WindowXKey, v.x);
            _prefs.SetInt(WindowYKey, v.y);
            _prefs.SetInt(WindowWidthKey, v.width);
            _prefs.SetInt(WindowHeightKey, v.height);
        }
    }

    /// <summary>Gives the runtime the player's volumes and break setting.</summary>
    public void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var audio = AudioSystem.Of(runtime);
        audio.playerVolume = volume / 100f;
        audio.SetGroupVolume(AmbienceGroup, ambienceVolume / 100f);
        if (runtime.Services.Find<IAdService>() is HouseAds house) house.breaksEnabled = breaks;
    }

    /// <summary>Forgets the player's progress (levels won, hints and cards seen); settings stay.</summary>
    public void ResetProgress()
    {
        foreach (var key in ProgressKeys) _prefs.DeleteKey(key);
        for (var level = 0; level <= GameManager.LastLevel; level++)
            _prefs.DeleteKey(IntroducedPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private int Percent(string key) => Math.Clamp(_prefs.GetInt(key, 100), 0, 100);

    // A value that is not a number (a hand-edited store) reads as the default.
    private bool Flag(string key, bool byDefault) => _prefs.GetInt(key, byDefault ? 1 : 0) != 0;

    private void SetFlag(string key, bool on) => _prefs.SetInt(key, on ? 1 : 0);
}
