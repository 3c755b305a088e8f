namespace Hordeline.Engine.Content;

/// <summary>
/// Finds objects by slash-separated names. In a scene the first name is a root object's; in a template the
/// path starts below the root and "." is the root itself. A name that two siblings share cannot be followed.
/// </summary>
internal static class ObjectPath
{
    public const string Root = ".";

    public static GameObject? Find(IReadOnlyList<GameObject> roots, bool fromRoots, string path, out string? error)
    {
        error = null;
        if (path.Length == 0)
        {
            error = fromRoots ? "empty path; expected the names of objects from a root object" : "empty path; write \".\" for the template's root";
            return null;
        }
        if (!fromRoots && path == Root) return roots[0];
        GameObject? current = fromRoots ? null : roots[0];
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            // The part of the path already followed, for messages.
            var walked = start == 0 ? (fromRoots ? "" : Root) : path[..(start - 1)];
            if (part.Length == 0)
            {
                error = $"path '{path}' has an empty name";
                return null;
            }
            GameObject? found = null;
            var count = 0;
            if (current is null)
            {
                foreach (var c in roots)
                    if (part.SequenceEqual(c.name)) { found ??= c; count++; }
            }
            else
            {
                foreach (var c in current.transform.Children)
                    if (part.SequenceEqual(c.gameObject.name)) { found ??= c.gameObject; count++; }
            }
            if (count == 0)
            {
                var names = (current is null ? roots : current.transform.Children.Select(c => c.gameObject)).Select(c => c.name).Distinct();
                var where = current is null ? "the scene has no root object" : $"'{walked}' has no child";
                error = $"reference '{path}' finds no object: {where} '{part}'{NearestName.Hint(part.ToString(), names)}";
                return null;
            }
            if (count > 1)
            {
                var where = current is null ? "the scene has" : $"'{walked}' has";
                error = $"path '{path}' is ambiguous: {where} {count} objects named '{part}'; names on a path must be unique";
                return null;
            }
            current = found;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }
}
