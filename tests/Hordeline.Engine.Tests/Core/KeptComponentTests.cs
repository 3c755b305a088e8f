/*
 * Checks a component lookup that remembers its answer against a plain GetComponent on the same
 * object. Each case asks once so that there is an answer to go stale, changes the object in one
 * way, then asks again and compares with a fresh lookup.
 */
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

/// <summary>A kept component lookup answers what a fresh lookup would, however the object's components change.</summary>
public sealed class KeptComponentTests
{
    private sealed class Marker : Behaviour;

    private sealed class Asker : Behaviour
    {
        public KeptComponent<Marker> Kept;

        public Marker? Ask() => Kept.Of(gameObject);
    }

    public static TheoryData<string> Changes => new()
    {
        "one is added", "the one there is destroyed", "the one there is destroyed at the frame's end", "a second is added",
        "the first is destroyed with a second behind it", "the object is copied", "the object is destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnswersWhatALookupAnswers(string change)
    {
        using var rt = TestRuntime.Create();
        var go = rt.Scene.CreateObject("unit");
        var asker = go.AddComponent<Asker>();
        if (change != "one is added") go.AddComponent<Marker>();
        if (change == "the first is destroyed with a second behind it") go.AddComponent<Marker>();
        // This first ask matters: it makes the lookup settle on an answer before the change. For
        // "one is added" that answer is null, so the case covers a remembered miss as well.
        Assert.Same(go.GetComponent<Marker>(), asker.Ask());

        var askerNow = asker;
        switch (change)
        {
            case "one is added" or "a second is added": go.AddComponent<Marker>(); break;
            case "the one there is destroyed" or "the first is destroyed with a second behind it": rt.Scene.DestroyImmediate(go.GetComponent<Marker>()!); break;
            case "the one there is destroyed at the frame's end": rt.Scene.Destroy(go.GetComponent<Marker>()!); rt.Frames(1); break;
            // The copy's own asker is questioned here, so an answer still pointing at the source
            // object's marker would fail the final comparison.
            case "the object is copied": askerNow = rt.Scene.Instantiate(go).GetComponent<Asker>()!; break;
            case "the object is destroyed": rt.Scene.Destroy(go); rt.Frames(1); break;
        }
        Assert.Same(askerNow.gameObject.GetComponent<Marker>(), askerNow.Ask());
    }
}
