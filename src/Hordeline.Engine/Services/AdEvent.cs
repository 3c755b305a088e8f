namespace Hordeline.Engine.Services;

/// <summary>One break's event: its kind and the placement it was shown for.</summary>
public sealed record AdEvent(AdKind Kind, string Placement);
