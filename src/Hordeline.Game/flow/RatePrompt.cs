using Hordeline.Engine;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The in-game rating dialog: a title, a message and the buttons Rate, No Thanks and Later; a press on the dimmed
/// screen around it dismisses it. When the store page cannot be opened it shows the link itself, to copy into a
/// browser. It sits on an object that stays active, so it can be found while its dialog is hidden.
/// </summary>
public sealed class RatePrompt : Behaviour
{
    private static readonly SingleInstance<RatePrompt> instance = new();

    /// <summary>The dialog's root, shown while it is open.</summary>
    public GameObject? dialog;

    public Text? title;
    public Text? message;

    /// <summary>The three choices, hidden while the link is shown.</summary>
    public GameObject? choices;

    /// <summary>The link and its close button, shown instead of the choices.</summary>
    public GameObject? linkBox;

    public Text? linkText;

    private Action<RatingOutcome>? _closed;

    public static RatePrompt? Instance => instance.Get();

    public bool isOpen => dialog != null && dialog.activeSelf;

    public void Open(string heading, string text, string storeLink, Action<RatingOutcome> closed)
    {
        _closed = closed;
        if (title != null) title.text = heading;
        if (message != null) message.text = text;
        if (linkText != null) linkText.text = storeLink;
        choices?.SetActive(true);
        linkBox?.SetActive(false);
        dialog?.SetActive(true);
    }

    /// <summary>Shows the store link as text, for when no opener could open it.</summary>
    public void ShowLink(string storeLink)
    {
        _closed = null;
        if (title != null) title.text = "Rate Hordeline";
        if (message != null)
            message.text = storeLink.Length > 0 ? "Your browser could not be opened. Open this page to rate the game:" : "No store page is set for this copy of the game.";
        if (linkText != null) linkText.text = storeLink;
        choices?.SetActive(false);
        linkBox?.SetActive(true);
        dialog?.SetActive(true);
    }

    public void Rate() => Finish(RatingOutcome.Rate);

    public void NoThanks() => Finish(RatingOutcome.Declined);

    public void Later() => Finish(RatingOutcome.RemindLater);

    /// <summary>A press beside the dialog, or its link box's close button.</summary>
    public void Dismiss() => Finish(RatingOutcome.Dismissed);

    private void Finish(RatingOutcome outcome)
    {
        if (!isOpen) return;
        dialog!.SetActive(false);
        var closed = _closed;
        _closed = null;
        closed?.Invoke(outcome);
    }
}
