/*
 * Gives content an enum to set by member name.
 */
namespace Hordeline.Engine.Tests.Content;

public enum TestWeapon
{
    Hammer,
    Shotgun,
    FThrower,
}
