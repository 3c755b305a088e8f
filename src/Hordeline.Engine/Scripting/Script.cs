namespace Hordeline.Engine.Scripting;

/// <summary>A parsed script: its steps in order and where it came from, for messages.</summary>
public sealed record Script(string source, IReadOnlyList<ScriptStep> steps);
