namespace Hordeline.Game;

/// <summary>The ground axis along which the advancing front places a group; <c>none</c> leaves it where it stands.</summary>
public enum Dir
{
    x = 0,
    z = 1,
    none = 2,
}
