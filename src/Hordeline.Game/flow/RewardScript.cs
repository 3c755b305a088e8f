using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// What surrounds a break and the bonus: the game freezes and goes quiet while a break is on screen, and the
/// break clock moves on when it closes; the bonus button explains the exploding zombie once per install and
/// grants it (one per level) on every later press.
/// </summary>
public sealed class RewardScript : Behaviour
{
    public const string BonusText = "GET<color=#FF0000> EXPLODING ZOMBIE</color>";

    /// <summary>Seconds of play after a break before the next one may come.</summary>
    public const float BreakSpacing = 120f;

    public GameObject? rewbut;
    public GameObject? doubleDialog;
    public GameObject? walkDialog;
    public GameObject? shade;
    public GameObject? doubleshot;
    public GameObject? walkbut;
    public GameObject? bombReceived;
    public Text? walkText;
    public Text? shotText;

    private sealed class ClassLevel
    {
        public bool isWalk;
    }

    private static readonly ClassState<ClassLevel> state = new();

    /// <summary>Set when the bonus dialog is confirmed; kept across reloads, read by nothing in the game.</summary>
    public static bool isWalk { get => state.Current.isWalk; set => state.Current.isWalk = value; }

    private static readonly SingleInstance<RewardScript> instance = new();

    private IAdService? _ads;

    public static RewardScript? Instance => instance.Get();

    public bool isDialogOpen => walkDialog != null && walkDialog.activeSelf;

    /// <summary>Closes the bonus dialog without taking the bonus (its NOT NOW, or the pause key).</summary>
    public void CloseWalkDialog()
    {
        walkDialog?.SetActive(false);
        shade?.SetActive(false);
    }

    // Subscribed while enabled, so after a reload the new scene's instance hears the close of a break the old one began.
    protected override void OnEnable()
    {
        _ads = Runtime?.Services.Find<IAdService>();
        if (_ads is null) return;
        _ads.AdWillDisplay += OnAdWillDisplay;
        _ads.AdClosed += OnAdClosed;
    }

    protected override void OnDisable()
    {
        if (_ads is null) return;
        _ads.AdWillDisplay -= OnAdWillDisplay;
        _ads.AdClosed -= OnAdClosed;
        _ads = null;
    }

    private void OnAdWillDisplay(AdEvent e)
    {
        Time.timeScale = 0f;
        AudioSystem.Of(Runtime!).masterVolume = 0f;
    }

    private void OnAdClosed(AdEvent e)
    {
        if (e.Kind is AdKind.Interstitial or AdKind.Video) GameManager.adTime = Time.time + BreakSpacing;
        Time.timeScale = 1f;
        AudioSystem.Of(Runtime!).masterVolume = 1f;
    }

    public void CLickedWalkButt()
    {
        var prefs = Runtime!.Preferences;
        if (prefs.HasKey("walkShown"))
        {
            GrantBonus();
            return;
        }
        if (walkText != null) walkText.text = BonusText;
        walkDialog?.SetActive(true);
        shade?.SetActive(true);
        prefs.SetInt("walkShown", 1);
    }

    public void ShowRewardWalk()
    {
        isWalk = true;
        GrantBonus();
    }

    public void GiveWalkRew()
    {
        rewbut?.SetActive(false);
        walkbut?.SetActive(false);
    }

    private void GrantBonus()
    {
        bombReceived?.SetActive(true);
        GiveWalkRew();
    }
}
