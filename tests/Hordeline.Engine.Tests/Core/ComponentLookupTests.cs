using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

/// <summary>Lookups down a tree find, in depth-first order, the components of the objects active in the hierarchy (all of a template's active parts).</summary>
public sealed class ComponentLookupTests
{
    private sealed class Marker : Behaviour;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LookupsDownATreeSeeWhatIsActiveInTheHierarchy(bool inScene)
    {
        var random = new System.Random(5);
        using var rt = TestRuntime.Create();
        // The caller's list form is handed the last lookup's answer each time: it must start afresh.
        var reused = new List<Marker>();
        for (var round = 0; round < 40; round++)
        {
            var root = inScene ? rt.Scene.CreateObject("root") : new GameObject("root");
            var all = new List<GameObject> { root };
            for (var n = 0; n < 30; n++)
            {
                var parent = all[random.Next(all.Count)];
                var go = inScene ? rt.Scene.CreateObject($"o{n}", parent.transform) : new GameObject($"o{n}");
                if (!inScene) parent.transform.AttachChildRaw(go.transform);
                if (random.Next(3) == 0) go.AddComponent<Marker>();
                all.Add(go);
            }
            foreach (var go in all)
                if (random.Next(4) == 0) go.SetActive(false);

            foreach (var from in all)
                foreach (var includeInactive in new[] { false, true })
                {
                    var expected = new List<Marker>();
                    Walk(from);
                    Assert.Equal(expected, from.GetComponentsInChildren<Marker>(includeInactive));
                    Assert.Same(expected.FirstOrDefault(), from.GetComponentInChildren<Marker>(includeInactive));
                    from.GetComponentsInChildren(includeInactive, reused);
                    Assert.Equal(expected, reused);

                    void Walk(GameObject go)
                    {
                        // The rule as written: each object is tested up its whole chain (a template: its own flag).
                        var active = go.Scene is null ? IsActiveUpTo(go, from) : go.activeInHierarchy;
                        if (!includeInactive && !active) return;
                        expected.AddRange(go.GetComponents<Marker>());
                        foreach (var child in go.transform.Children) Walk(child.gameObject);
                    }
                }
            if (inScene) rt.Scene.DestroyImmediate(root);
        }
    }

    // A template part counts when it and every part between it and where the lookup began are switched on.
    private static bool IsActiveUpTo(GameObject go, GameObject from)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (t.gameObject == from) return true;
        }
        return true;
    }
}
