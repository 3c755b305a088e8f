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
        var parts = path.Split('/');
        GameObject? current = fromRoots ? null : roots[0];
        var walked = fromRoots ? "" : Root;
        foreach (var part in parts)
        {
            if (part.Length == 0)
            {
                error = $"path '{path}' has an empty name";
                return null;
            }
            GameObject? found = null;
            var count = 0;
            IEnumerable<GameObject> candidates = current is null ? roots : current.transform.Children.Select(c => c.gameObject);
            foreach (var c in candidates)
                if (c.name == part) { found ??= c; count++; }
            if (count == 0)
            {
                var names = candidates.Select(c => c.name).Distinct().ToList();
                var where = current is null ? "the scene has no root object" : $"'{walked}' has no child";
                error = $"reference '{path}' finds no object: {where} '{part}'{NearestName.Hint(part, names)}";
                return null;
            }
            if (count > 1)
            {
                var where = current is null ? "the scene has" : $"'{walked}' has";
                error = $"path '{path}' is ambiguous: {where} {count} objects named '{part}'; names on a path must be unique";
                return null;
            }
            current = found;
            walked = walked is "" or Root ? part : walked + "/" + part;
        }
        return current;
    }
}
