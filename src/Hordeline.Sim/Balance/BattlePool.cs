using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim.Balance;

/// <summary>
/// Plays battles in this process, at most <see cref="Jobs"/> at a time however many callers ask at once (searches of
/// several levels share one pool). Each battle has its own runtime and preferences folder and its own copy of the
/// content for as long as it runs, so its result does not depend on how many run beside it; results come back in
/// the order the battles were asked for.
/// </summary>
public sealed class BattlePool : IDisposable
{
    private readonly string _contentFolder;
    private readonly Stack<ContentLibrary> _libraries = new();
    private readonly ScratchFolder _scratch = new("hordeline-solve-");
    private readonly SemaphoreSlim _slots;
    private long _played;

    public BattlePool(string contentFolder, int jobs, ContentLibrary? first = null)
    {
        if (jobs < 1) throw new ArgumentOutOfRangeException(nameof(jobs), jobs, "at least one battle must run at a time");
        _contentFolder = contentFolder;
        Jobs = jobs;
        _slots = new SemaphoreSlim(jobs, jobs);
        if (first != null) _libraries.Push(first);
    }

    public int Jobs { get; }

    /// <summary>Battles played so far.</summary>
    public long Played => Interlocked.Read(ref _played);

    /// <summary>Called after each battle, on the thread that played it.</summary>
    public Action? BattleDone { get; set; }

    public IReadOnlyList<PlayResult> Play(IReadOnlyList<(int Level, Team Team, ulong Seed)> battles)
    {
        var results = new PlayResult[battles.Count];
        var failures = new Exception?[battles.Count];
        var next = -1;
        void Work()
        {
            for (var i = Interlocked.Increment(ref next); i < battles.Count; i = Interlocked.Increment(ref next))
            {
                var (level, team, seed) = battles[i];
                var data = System.IO.Path.Combine(_scratch.Path, "b" + Interlocked.Increment(ref _played));
                _slots.Wait();
                ContentLibrary? library = null;
                try
                {
                    library = TakeLibrary();
                    results[i] = PlayCommand.Battle(library, new PlayOptions(level, team.AsPlayTeam(), seed, null), data);
                }
                catch (Exception e)
                {
                    failures[i] = e;
                }
                finally
                {
                    if (library != null) lock (_libraries) _libraries.Push(library);
                    _slots.Release();
                    if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                }
                BattleDone?.Invoke();
            }
        }

        var threads = Enumerable.Range(0, Math.Min(Jobs, battles.Count))
            .Select(_ => new Thread(Work, maxStackSize: 16 << 20) { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (var i = 0; i < battles.Count; i++)
            if (failures[i] is { } e)
                throw new InvalidOperationException($"level {battles[i].Level}, team {battles[i].Team}, seed {battles[i].Seed}: {e.Message}", e);
        return results;
    }

    private ContentLibrary TakeLibrary()
    {
        lock (_libraries)
            if (_libraries.Count > 0) return _libraries.Pop();
        var library = GameBoot.LoadContent(_contentFolder);
        if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
        return library;
    }

    public void Dispose()
    {
        _scratch.Dispose();
        _slots.Dispose();
    }
}
