/*
 * Measures how long it takes to turn a folder of content files into a running scene. Write
 * generates the files, LoadAll reads and builds them, and Run repeats that until warm, then times
 * seven loads, each followed by a reload of the scene already registered. Verify inspects the last
 * runtime before any figure is printed, so a wrong build ends in an exception instead of numbers.
 * The Bench component classes exist to give the files something to fill in; their names and fields
 * must match the text that Write and Level produce.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Sim;

/// <summary>
/// Loading the one scene at the game's full size: 30 levels of 300 objects each, with template copies,
/// overrides, references and bindings, written to a temporary folder, read, checked and built into a runtime.
/// </summary>
internal static class ContentBench
{
    /// <summary>
    /// Together with the templates these counts give 300 objects a level: the root, 8 markers,
    /// SETAREA with 40 cells (41), ENEMIES with 40 walkers of 4 objects (161) and PROPS with 44
    /// crates of 2 objects (89). Changing one changes the load being measured.
    /// </summary>
    private const int Levels = 30;
    private const int Cells = 40;
    private const int Zombies = 40;
    private const int Crates = 44;

    /// <summary>
    /// Level writes these by name after casting i % 3, so the values must stay 0 to 2; a number
    /// without a member would be written as digits.
    /// </summary>
    private enum Kind
    {
        Walker,
        Runner,
        Big,
    }

    // The fields below are set by the content loader, which the compiler cannot see.
#pragma warning disable CS0649
    private sealed class BenchUnit : Behaviour
    {
        public float health = 100f;
        public float attackDist = 1.5f;
        public Kind kind;
        public Color tint = Color.white;
        public LayerMask lineSight;
        public Transform? hip;
        /// <summary>
        /// The template points this at the Hip child, whose mass differs from that of the BenchBody
        /// on the walker itself, so Verify can tell which one was bound.
        /// </summary>
        public BenchBody? body;
    }

    private sealed class BenchBody : Component
    {
        public float mass = 1f;
        public bool isKinematic;
    }

    private sealed class BenchCell : Component
    {
        public int index;
    }

    private sealed class BenchLevel : Behaviour
    {
        public int money;
        public int units;
        public Transform? playCam;
        public GameObject? enemies;
        public List<GameObject> cells = new();
    }

    private sealed class BenchManager : Behaviour
    {
        public GameObject[] levels = [];
        /// <summary>
        /// Filled from the scene file with two bindings, Click on this component and SetActive on
        /// the first level; Verify invokes both.
        /// </summary>
        public List<MethodBinding> onClick = new();
        /// <summary>
        /// Adds up the arguments instead of counting calls, so a value of 1 shows both that Click
        /// ran and that its argument arrived.
        /// </summary>
        public int clicks;

        public void Click(int n) => clicks += n;
    }
#pragma warning restore CS0649

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hordeline-bench-content-" + Environment.ProcessId);
        try
        {
            var files = Write(folder);
            var types = new ContentTypes(typeof(ContentBench).Assembly);
            // Each load gets a fresh runtime, so no scene registered earlier is carried over. The
            // data folder lies inside the temporary one and goes with it in the finally block.
            Runtime NewRuntime() => new(new RuntimeOptions { DataFolder = Path.Combine(folder, "data") });

            // Enough rounds for the JIT to finish optimising the loader: the figure is the steady cost, not the first-call one.
            for (var warm = 0; warm < 15; warm++) LoadAll(folder, types, NewRuntime());

            var loads = new List<double>();
            var allocated = new List<double>();
            var reloads = new List<double>();
            Runtime runtime = null!;
            for (var i = 0; i < 7; i++)
            {
                runtime = NewRuntime();
                // Taken after the runtime is created, so its construction counts neither as
                // allocation nor as time.
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var sw = Stopwatch.StartNew();
                LoadAll(folder, types, runtime);
                loads.Add(sw.Elapsed.TotalMilliseconds);
                // The elapsed time has already been read above, so the cost of this precise count
                // stays out of both timings. The result is in millions of bytes.
                allocated.Add((GC.GetTotalAllocatedBytes(precise: true) - before) / 1e6);
                sw.Restart();
                // The scene is already registered with this runtime, so this times the build
                // without ContentLibrary.Load.
                runtime.LoadSceneNow("main");
                reloads.Add(sw.Elapsed.TotalMilliseconds);
            }

            Verify(runtime.Scene);
            BenchCommand.Print("files", files);
            BenchCommand.Print("objects", runtime.Scene.Roots.Sum(Count));
            BenchCommand.Print("load allocated MB", Median(allocated));
            BenchCommand.Print("reload ms", Median(reloads));
            BenchCommand.Print("reload frames", Median(reloads) / BenchCommand.FrameMs);
            BenchCommand.Print("load ms", Median(loads));
        }
        finally
        {
            // If writing failed before the folder existed, an unconditional delete would throw and
            // hide the first exception.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Start-up: read and check the folder, then build the scene into a fresh runtime.</summary>
    private static void LoadAll(string folder, ContentTypes types, Runtime runtime)
    {
        var library = ContentLibrary.Load(folder, types);
        // Stops before registration, so a generated file that the loader rejects shows up as its
        // report.
        if (library.Report.HasErrors) throw new ContentException(library.Report);
        library.RegisterScenes(runtime);
        runtime.LoadSceneNow("main");
    }

    // A load that silently built less would make the figures meaningless.
    private static void Verify(Scene scene)
    {
        var manager = scene.FindObjectOfType<BenchManager>()!;
        // The last zombie of the last level is the one most likely to be missing from a short
        // build. Its index 39 gives health 80 + 39 = 119 and hip mass 15 + 39 % 10 = 24, both from
        // overrides, where the template says 100 and 20. Its hip must be its own child, not that
        // of another copy.
        var zombie = scene.Find("LEVELS/level29/ENEMIES/Zombie39")!.GetComponent<BenchUnit>()!;
        if (manager.levels.Length != Levels || manager.levels[^1].GetComponent<BenchLevel>()!.cells.Count != Cells ||
            zombie.health != 80 + Zombies - 1 || zombie.hip != zombie.transform.Find("Hip") || zombie.body!.mass != 15 + (Zombies - 1) % 10)
            throw new InvalidOperationException("the bench scene was not built as written");
        MethodBinding.InvokeAll(manager.onClick);
        // The levels are written inactive, so an active first level proves that the SetActive
        // binding ran.
        if (manager.clicks != 1 || !manager.levels[0].activeSelf) throw new InvalidOperationException("the bench scene's bindings did not run");
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle, index 3 of the seven samples.
    /// The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Counts the object itself plus its whole subtree, so a crate with its lid gives 2.
    /// </summary>
    private static int Count(GameObject go) => 1 + go.transform.Children.Sum(c => Count(c.gameObject));

    private static int Write(string folder)
    {
        var files = 0;
        // Creates missing subfolders and counts the file; the total of 33 is two templates, 30
        // levels and the scene.
        void Save(string path, string text)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            files++;
        }

        // References such as "Hip" are relative to the template, so each copy resolves them to its
        // own child. The trailing commas here, and the comment line that Level writes, are syntax
        // the loader has to accept.
        Save("templates/bench/walker.json", """
            {
              "name": "Walker", "layer": 8,
              "components": [
                { "type": "BenchUnit", "health": 100, "attackDist": 1.5, "kind": "Walker", "tint": "#80FF80", "lineSight": [0, 9], "hip": "Hip", "body": "Hip" },
                { "type": "BenchBody", "mass": 70, "isKinematic": true },
              ],
              "children": [
                { "name": "Hip", "position": [0, 1, 0], "components": [{ "type": "BenchBody", "mass": 20 }] },
                { "name": "Head", "position": [0, 1.7, 0] },
                { "name": "shadow", "rotation": [90, 0, 0] },
              ],
            }
            """);
        Save("templates/bench/crate.json", """
            {
              "name": "Crate", "layer": 17,
              "components": [{ "type": "BenchBody", "mass": 5 }],
              "children": [{ "name": "Lid", "position": [0, 0.5, 0], "components": [{ "type": "BenchBody", "mass": 1 }] }],
            }
            """);
        for (var level = 0; level < Levels; level++) Save($"levels/level{level:00}.json", Level(level));

        // Managers is written before LEVELS, so its paths name objects that come later in the
        // file, and the loader has to resolve such forward references. The two-digit level numbers
        // must match the file names saved above and the names Level writes.
        var scene = new StringBuilder();
        scene.Append("{\n  \"objects\": [\n");
        scene.Append("    { \"name\": \"Managers\", \"components\": [{ \"type\": \"BenchManager\",\n      \"levels\": [");
        scene.Append(string.Join(", ", Enumerable.Range(0, Levels).Select(i => $"\"LEVELS/level{i:00}\"")));
        scene.Append("],\n      \"onClick\": [{ \"target\": \"Managers:BenchManager\", \"method\": \"Click\", \"argument\": 1 }, { \"target\": \"LEVELS/level00\", \"method\": \"SetActive\", \"argument\": true }] }] },\n");
        scene.Append("    { \"name\": \"LEVELS\", \"children\": [\n");
        for (var level = 0; level < Levels; level++)
            scene.Append(CultureInfo.InvariantCulture, $"      {{ \"template\": \"levels/level{level:00}\", \"active\": false }},\n");
        scene.Append("    ] },\n  ],\n}\n");
        Save("scenes/main.json", scene.ToString());
        return files;
    }

    private static string Level(int level)
    {
        // Seeding with the level number gives the same text on each run while the levels differ
        // from one another. The draws happen in writing order, so adding one shifts the values
        // after it.
        var random = new Random(level);
        // The invariant culture keeps the decimal point a point; a comma would split one number
        // into two array items.
        string V(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"[{x:0.##}, {y:0.##}, {z:0.##}]");
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"// Level {level}: markers, {Cells} cells, {Zombies} zombies and {Crates} crates.\n{{\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"name\": \"level{level:00}\",\n");
        s.Append(CultureInfo.InvariantCulture, $"  \"components\": [{{ \"type\": \"BenchLevel\", \"money\": {100 + level * 25}, \"units\": {3 + level / 3}, \"playCam\": \"PLAYCAMPOS\", \"enemies\": \"ENEMIES\",\n    \"cells\": [");
        s.Append(string.Join(", ", Enumerable.Range(0, Cells).Select(i => $"\"SETAREA/cell{i}\"")));
        s.Append("] }],\n  \"children\": [\n");
        foreach (var marker in new[] { "PLAYCAMPOS", "Xmax", "Xmin", "Zmax", "Zmin", "STARTPOS", "Ground", "Light" })
            s.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{marker}\", \"position\": {V(random.Next(-20, 20), random.Next(0, 10), random.Next(-20, 20))} }},\n");
        s.Append("    { \"name\": \"SETAREA\", \"children\": [\n");
        // Lays the cells out eight to a row, five rows deep: cell 10 lands at x 2, z 1.
        for (var i = 0; i < Cells; i++)
            s.Append(CultureInfo.InvariantCulture, $"      {{ \"name\": \"cell{i}\", \"position\": {V(i % 8, 0, i / 8)}, \"components\": [{{ \"type\": \"BenchCell\", \"index\": {i} }}, {{ \"type\": \"BenchBody\", \"isKinematic\": true }}] }},\n");
        s.Append("    ] },\n    { \"name\": \"ENEMIES\", \"active\": false, \"children\": [\n");
        for (var i = 0; i < Zombies; i++)
            s.Append(CultureInfo.InvariantCulture, $"      {{ \"template\": \"templates/bench/walker\", \"name\": \"Zombie{i}\", \"position\": {V(random.Next(-15, 15), 0, 20 + i)}, \"rotation\": [0, 180, 0], " +
                     $"\"overrides\": {{ \"BenchUnit\": {{ \"health\": {80 + i}, \"kind\": \"{(Kind)(i % 3)}\" }}, \"Hip:BenchBody\": {{ \"mass\": {15 + i % 10} }} }} }},\n");
        s.Append("    ] },\n    { \"name\": \"PROPS\", \"children\": [\n");
        for (var i = 0; i < Crates; i++)
        {
            // The object is left open here so that every fourth crate, 11 of the 44, can add an
            // override before the closing brace. Crate 8 gets mass 3 + 8 % 7 = 4, and crate 1
            // keeps the template's 5.
            s.Append(CultureInfo.InvariantCulture, $"      {{ \"template\": \"templates/bench/crate\", \"name\": \"Crate{i}\", \"position\": {V((float)(random.NextDouble() * 30 - 15), 0.4f, (float)(random.NextDouble() * 30))}, \"rotation\": [0, {random.Next(0, 360)}, 0]");
            if (i % 4 == 0) s.Append(CultureInfo.InvariantCulture, $", \"overrides\": {{ \"BenchBody\": {{ \"mass\": {3 + i % 7} }} }}");
            s.Append(" },\n");
        }
        s.Append("    ] },\n  ],\n}\n");
        return s.ToString();
    }
}
