namespace Hordeline.Game;

/// <summary>Which axes of an on-screen stick follow the pointer.</summary>
public enum AxisOption
{
    Both = 0,
    OnlyHorizontal = 1,
    OnlyVertical = 2,
}
