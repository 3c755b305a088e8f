namespace Hordeline.Engine.Content;

/// <summary>
/// A component whose fields only make sense together (lists that run in parallel, children it expects, indices into
/// another component's list). The content loader calls <see cref="CheckContent"/> once the file that set its fields
/// is built, before anything runs, so a fault that would stop a battle is an error of its file instead.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}
