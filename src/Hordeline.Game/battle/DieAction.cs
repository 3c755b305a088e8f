namespace Hordeline.Game;

/// <summary>The roster's notification of a zombie's death: no arguments, no result.</summary>
public delegate void DieAction();
