namespace Hordeline.Engine.UI;

public enum ImageShape
{
    Plain,

    /// <summary>Corners rounded by the image's cornerRadius.</summary>
    Rounded,
}
