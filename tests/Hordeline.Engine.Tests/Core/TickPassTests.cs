using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

/// <summary>One frame's pass over the ticking behaviours while a tick changes who ticks.</summary>
public sealed class TickPassTests
{
    private sealed class Ticker : Behaviour
    {
        public List<string> Log = null!;
        public Action? OnTick;

        protected override void Update()
        {
            Log.Add(name);
            var then = OnTick;
            OnTick = null;
            then?.Invoke();
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(64)]
    [InlineData(200)]
    public void BehavioursSwitchedOffMidPassMissItAndOnesAddedJoinTheNextInOrder(int count)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        Ticker Make(string name)
        {
            var t = rt.Scene.CreateObject(name).AddComponent<Ticker>();
            t.Log = log;
            return t;
        }
        var tickers = Enumerable.Range(0, count).Select(i => Make($"t{i}")).ToList();
        rt.Frames(1);

        var added = new List<Ticker>();
        // The first tick grows the list into a new array mid-pass, then switches off later ones.
        tickers[0].OnTick = () =>
        {
            for (var i = 0; i < 70; i++) added.Add(Make($"n{i}"));
            tickers[^1].enabled = false;
            tickers[count / 2].gameObject.SetActive(false);
            // Every other one from a third on: enough holes for the list to close them up after the pass.
            for (var i = count / 3; i < count - 1; i += 2) tickers[i].enabled = false;
        };
        log.Clear();
        rt.Frames(1);

        var still = tickers.Where(t => t.isActiveAndEnabled).Select(t => t.name).ToList();
        Assert.Equal(still, log);

        log.Clear();
        rt.Frames(1);
        Assert.Equal(still.Concat(added.Select(t => t.name)), log);
    }
}
