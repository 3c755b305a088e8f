namespace Hordeline.Engine.Content;

/// <summary>Thrown when content with errors is asked to build; the report lists every error.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentReport report)
        : base($"content in '{report.Folder}' has {report.Errors.Count} error(s):{Environment.NewLine}{report}")
    {
        Report = report;
    }

    public ContentReport Report { get; }
}
