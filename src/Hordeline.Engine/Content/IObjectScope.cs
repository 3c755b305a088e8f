namespace Hordeline.Engine.Content;

/// <summary>The objects of the file being built, which its references name by path.</summary>
internal interface IObjectScope
{
    /// <summary>The object at <paramref name="path"/>, or null after reporting why there is none.</summary>
    GameObject? Resolve(string path, int line, ContentErrorSink errors);
}
