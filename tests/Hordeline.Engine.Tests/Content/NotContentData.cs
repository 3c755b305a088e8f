namespace Hordeline.Engine.Tests.Content;

/// <summary>A plain class without the content-data mark: files must not be able to build it.</summary>
public sealed class NotContentData
{
    public int value;
}
