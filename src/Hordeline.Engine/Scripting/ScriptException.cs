namespace Hordeline.Engine.Scripting;

/// <summary>A script that cannot be read or cannot run, with the line at fault.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string source, int line, string problem)
        : base($"{source} line {line}: {problem}")
    {
        SourceName = source;
        Line = line;
    }

    /// <summary>The script's file, or what else it came from.</summary>
    public string SourceName { get; }

    public int Line { get; }
}
