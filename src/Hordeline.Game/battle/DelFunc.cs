namespace Hordeline.Game;

/// <summary>A unit's current per-frame state handler; asking for the state compares it with a handler.</summary>
public delegate void DelFunc();
