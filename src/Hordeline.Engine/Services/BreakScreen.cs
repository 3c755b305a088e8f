using System.Globalization;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Services;

/// <summary>
/// The parts of a break's screen that the break service fills in while it shows: the card's words, the time left
/// and the close button, which stays greyed (or hidden, with <see cref="hideCloseUntilDone"/>) until it may be used.
/// </summary>
public sealed class BreakScreen : Behaviour
{
    public Text? title;
    public Text? body;

    /// <summary>Says how long is left; empty once the break may be closed.</summary>
    public Text? countdown;

    public Button? close;
    public Text? closeLabel;

    /// <summary>Fills up as the break runs.</summary>
    public Image? progress;

    public bool hideCloseUntilDone;

    public string closeText = "CLOSE";

    public void Fill(BreakCard card)
    {
        if (title != null) title.text = card.title;
        if (body != null) body.text = card.text;
    }

    /// <summary>Shows the break <paramref name="elapsed"/> seconds into a wait of <paramref name="length"/>.</summary>
    public void ShowTime(float elapsed, float length)
    {
        var left = MathF.Max(0f, length - elapsed);
        var done = left <= 0f;
        var whole = (int)MathF.Ceiling(left);
        if (countdown != null) countdown.text = done ? "" : whole.ToString(CultureInfo.InvariantCulture);
        if (progress != null) progress.fillAmount = length > 0f ? Scalar.Clamp01(elapsed / length) : 1f;
        if (close != null)
        {
            close.interactable = done;
            if (hideCloseUntilDone) close.gameObject.SetActive(done);
        }
        if (closeLabel != null) closeLabel.text = done || hideCloseUntilDone ? closeText : string.Create(CultureInfo.InvariantCulture, $"{closeText} IN {whole}");
    }
}
