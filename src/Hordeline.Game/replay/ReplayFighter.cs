namespace Hordeline.Game;

/// <summary>One fighter of a replay's team: its kind, the name of its cell and the way it faced.</summary>
public sealed record ReplayFighter(Weapon kind, string cell, float yaw);
