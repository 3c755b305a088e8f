namespace Hordeline.Game;

/// <summary>One fighter of a team to place again: its kind and the name of its cell.</summary>
public sealed record TeamSlot(Weapon kind, string cell);
