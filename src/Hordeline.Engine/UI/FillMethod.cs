namespace Hordeline.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image is shown; fillAmount is ignored.</summary>
    None,

    /// <summary>Shows the left (or, with fillOrigin 1, the right) fillAmount of the width.</summary>
    Horizontal,

    /// <summary>Shows a pie of fillAmount turns about the centre, starting at fillOrigin (0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial,
}
