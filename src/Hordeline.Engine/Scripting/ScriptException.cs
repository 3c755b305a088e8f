namespace Hordeline.Engine.Scripting;

/// <summary>A script that cannot be read or cannot run, with the line at fault.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string source, int line, string problem)
        : base($"{source} line {line}: {problem}")
    {
        Source = source;
        Line = line;
    }

    public new string Source { get; }

    public int Line { get; }
}
