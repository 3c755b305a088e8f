/*
 * Flips a stored flag on each press, then passes the new state to EnableAudio, which sets the
 * master volume and the check mark together.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>The sound on/off switch; the setting lives in the preferences under "sounds", absent meaning on.</summary>
public sealed class SetSounds : Behaviour
{
    private static readonly SingleInstance<SetSounds> instance = new();

    /// <summary>The check mark on the switch's first child.</summary>
    public Image? check;

    public static SetSounds? Instance => instance.Get();

    protected override void Start()
    {
        if (transform.childCount == 0 || transform.GetChild(0).GetComponent<Image>() is not { } mark)
            throw new InvalidOperationException($"sound switch '{name}' has no image on its first child");
        check = mark;
        var prefs = Runtime!.Preferences;
        // With no stored value the mark keeps the state the scene gave it.
        if (prefs.HasKey("sounds")) check.enabled = prefs.GetInt("sounds") != 0;
    }

    public void Sounds()
    {
        var prefs = Runtime!.Preferences;
        // Only a stored 0 turns sound on; a missing key counts as on, so the first press stores 0
        // and mutes.
        if (prefs.HasKey("sounds") && prefs.GetInt("sounds") == 0)
        {
            prefs.SetInt("sounds", 1);
            EnableAudio(true);
        }
        else
        {
            prefs.SetInt("sounds", 0);
            EnableAudio(false);
        }
    }

    /// <summary>
    /// Leaves the preference alone, so a caller wanting the change kept must store it.
    /// </summary>
    public void EnableAudio(bool set)
    {
        AudioSystem.Of(Runtime!).masterVolume = set ? 1f : 0f;
        if (check != null) check.enabled = set;
    }
}
