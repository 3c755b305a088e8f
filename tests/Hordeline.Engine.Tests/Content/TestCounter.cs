namespace Hordeline.Engine.Tests.Content;

/// <summary>Methods for bindings to call, each leaving a trace.</summary>
public sealed class TestCounter : Behaviour
{
    public int count;
    public string last = "";
    public GameObject? taken;

    public void Increment() => count++;

    public void Add(int amount) => count += amount;

    public void Say(string text) => last = text;

    public void Take(GameObject go) => taken = go;
}
