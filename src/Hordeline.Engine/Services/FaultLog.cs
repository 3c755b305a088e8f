using Microsoft.Extensions.Logging;

namespace Hordeline.Engine.Services;

/// <summary>The lines the engine writes to a runtime's log: faults that do not stop the game, and their end.</summary>
public static partial class FaultLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Message}")]
    public static partial void Warning(ILogger log, string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Path} saved again")]
    public static partial void SavedAgain(ILogger log, string path);
}
