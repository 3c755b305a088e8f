using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;
using Hordeline.Game.Tests.Zombies;

namespace Hordeline.Game.Tests.Battle;

/// <summary>
/// The target search tests sight only where the answer could change the pick. Whatever it skips, it must choose what
/// a search that tests every candidate chooses: the same unit, seen or not, on layouts made to sit on the edges of
/// the rule (ties, exactly 3 and 10 units, roster order, walls, fallen and switched-off units).
/// </summary>
public sealed class TargetSearchTests
{
    private static readonly LayerMask Walls = LayerMask.Of(Layers.Default);
    private static readonly LayerMask WallsAndUnits = LayerMask.Of(Layers.Default, Layers.Human);

    public static TheoryData<string, (float x, float z)[], (float x, float z, float w, float d)[]> Layouts => new()
    {
        { "equal distances, both seen", [(5, 0), (0, 5), (-5, 0)], [] },
        { "equal distances, the first hidden", [(-5, 0), (5, 0)], [(-2, 0, 0.2f, 3)] },
        { "hidden at 2 before seen at 9", [(-2, 0), (9, 0)], [(-1, 0, 0.2f, 3)] },
        { "seen at 9 before hidden at 2", [(9, 0), (-2, 0)], [(-1, 0, 0.2f, 3)] },
        { "hidden at 2, seen at 12", [(-2, 0), (12, 0)], [(-1, 0, 0.2f, 3)] },
        { "seen at 12 before hidden at 4", [(12, 0), (-4, 0)], [(-1, 0, 0.2f, 3)] },
        { "hidden at 4 before seen at 12", [(-4, 0), (12, 0)], [(-1, 0, 0.2f, 3)] },
        { "seen at exactly 10 against hidden at 2", [(-2, 0), (10, 0)], [(-1, 0, 0.2f, 3)] },
        { "seen at 12 against hidden at exactly 3", [(12, 0), (-3, 0)], [(-1, 0, 0.2f, 3)] },
        { "seen at 6-8-10 against hidden at 2.9", [(6, 8), (-2.9f, 0)], [(-1, 0, 0.2f, 3)] },
        { "all hidden", [(-6, 0), (-4, 0), (-8, 0)], [(-1, 0, 0.2f, 30)] },
        { "a crowd behind and before a wall", [(-3, 1), (-2, -1), (4, 4), (0, 10), (-10, 0), (3, 0), (-3, 0)], [(-1, 0, 0.2f, 4), (0, 6, 6, 0.2f)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ChoosesWhatTestingEveryCandidateChooses(string layout, (float x, float z)[] units, (float x, float z, float w, float d)[] walls)
    {
        using var arena = new ZombieArena();
        foreach (var (x, z, w, d) in walls) arena.Wall(new Vector3(x, 1.5f, z), new Vector3(w, 3, d));
        foreach (var (x, z) in units) arena.Human(new Vector3(x, 0, z));
        arena.Step();

        AssertSameChoice(arena, Vector3.Zero, layout);
    }

    [Fact]
    public void ChoosesWhatTestingEveryCandidateChoosesOnCrowdedFields()
    {
        var random = new System.Random(19);
        for (var field = 0; field < 40; field++)
        {
            using var arena = new ZombieArena();
            for (var w = random.Next(0, 4); w > 0; w--)
                arena.Wall(new Vector3(Grid(random, 8), 1.5f, Grid(random, 8)), random.Next(2) == 0 ? new Vector3(0.2f, 3, 4) : new Vector3(4, 3, 0.2f));
            var units = new List<Transform>();
            // On a half-unit grid, ties and the 3- and 10-unit edges come up often (3-4-5, 6-8-10).
            for (var n = random.Next(2, 16); n > 0; n--) units.Add(arena.Human(new Vector3(Grid(random, 12), 0, Grid(random, 12))));
            arena.Step();
            // Fallen units leave the roster; a switched-off one stays on it and is still a candidate.
            foreach (var unit in units.Where(_ => random.Next(6) == 0)) arena.Kill(unit);
            foreach (var unit in units.Where(_ => random.Next(8) == 0)) unit.gameObject.SetActive(false);
            arena.Step();

            for (var probe = 0; probe < 5; probe++)
                AssertSameChoice(arena, new Vector3(Grid(random, 6), 0, Grid(random, 6)), $"field {field} probe {probe}");
        }
    }

    private readonly struct Seen(bool[] visible) : TargetSearch.ISight
    {
        public bool Visible(int candidate) => visible[candidate];
    }

    // Distances on the rule's edges (3 and 10 units and either side), with repeats for ties, and far ones.
    private static readonly float[] Edges = [0.25f, 4f, 8.99f, 9f, 9.01f, 25f, 64f, 99.99f, 100f, 100.01f, 121f, 144f, 400f, 900f];

    [Fact]
    public void NearestFirstSightTestsChooseWhatTheRosterOrderWalkChooses()
    {
        // The search finishes by testing sight nearest first once only nearer units in sight can win; the table
        // walked in roster order over every candidate must agree on every pick and on whether it is seen.
        var random = new System.Random(7);
        var scratch = new TargetSearch.Scratch();
        for (var round = 0; round < 200_000; round++)
        {
            var count = random.Next(1, 13);
            scratch.Fit(count);
            var visible = new bool[count];
            var lastClose = -1;
            for (var i = 0; i < count; i++)
            {
                scratch.Distances[i] = random.Next(3) == 0 ? Edges[random.Next(Edges.Length)] : random.Next(0, 200) * 5f;
                visible[i] = random.Next(2) == 0;
                if (scratch.Distances[i] < TargetSearch.HiddenCloseSq) lastClose = i;
            }
            var sight = new Seen(visible);
            var pick = TargetSearch.Pick(scratch, count, lastClose, ref sight, out var seen);

            var (plain, plainSeen) = (-1, false);
            var best = float.PositiveInfinity;
            for (var i = 0; i < count; i++)
            {
                var d2 = scratch.Distances[i];
                var take = !plainSeen ? (visible[i] ? d2 < 100f || d2 < best : d2 < best) : (visible[i] ? d2 < best : best > 100f && d2 < 9f);
                if (!take) continue;
                (plain, plainSeen, best) = (i, visible[i], d2);
            }
            Assert.True(plain == pick && plainSeen == seen,
                $"round {round}: distances [{string.Join(", ", scratch.Distances.Take(count))}], seen [{string.Join(", ", visible)}]: picked {pick} ({seen}), the walk picks {plain} ({plainSeen})");
        }
    }

    private static void AssertSameChoice(ZombieArena arena, Vector3 from, string layout)
    {
        var physics = arena.Runtime.Physics();
        var roster = arena.Roster.humans;
        foreach (var mask in new LayerMask?[] { Walls, WallsAndUnits, default(LayerMask), null })
        {
            var maskName = mask is { } m ? m.value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
            var pick = TargetSearch.Choose(physics, from, roster, mask, out var seen);
            var (plainPick, plainSeen) = PlainChoice(physics, from, roster, mask);
            Assert.True(plainPick == pick, $"{layout}, mask {maskName}: picked {Name(pick)}, every candidate tested picks {Name(plainPick)}");
            Assert.True(plainSeen == seen, $"{layout}, mask {maskName}: pick seen {seen}, every candidate tested says {plainSeen}");
        }
    }

    /// <summary>The rule as written: test sight to every candidate in roster order, then apply the table.</summary>
    private static (Transform? pick, bool seen) PlainChoice(PhysicsWorld physics, Vector3 from, List<Transform> candidates, LayerMask? sight)
    {
        Transform? pick = null;
        var best = float.PositiveInfinity;
        var pickSeen = false;
        foreach (var candidate in candidates)
        {
            var d2 = Vector3.DistanceSquared(from, candidate.position);
            bool take;
            var seen = false;
            if (sight is not { } mask) take = d2 < best;
            else
            {
                seen = !physics.Linecast(from + Vector3.UnitY, candidate.position + Vector3.UnitY, mask);
                if (!pickSeen) take = seen ? d2 < 100f || d2 < best : d2 < best;
                else take = seen ? d2 < best : best > 100f && d2 < 9f;
            }
            if (!take) continue;
            pick = candidate;
            best = d2;
            pickSeen = seen;
        }
        return (pick, pickSeen);
    }

    private static float Grid(System.Random random, int half) => random.Next(-2 * half, 2 * half + 1) * 0.5f;

    private static string Name(Transform? t) => t is null ? "none" : $"{t.name} at {t.position}";
}
