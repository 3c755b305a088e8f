namespace Hordeline.Sim;

/// <summary>
/// Performance scenarios. Each prints one `name: value` line per figure, the headline figure last;
/// costs are shares of a 16.7 ms frame.
/// </summary>
internal static class BenchCommand
{
    public const double FrameMs = 1000.0 / 60.0;

    private static readonly Dictionary<string, Action<string[]>> Scenarios = new()
    {
        ["core"] = _ => CoreBench.Run(),
        ["animation"] = _ => AnimationBench.Run(),
        ["physics"] = _ => PhysicsBench.Run(),
        ["content"] = _ => ContentBench.Run(),
        ["sound"] = _ => SoundBench.Run(),
        ["effects"] = _ => EffectsBench.Run(),
        ["ui"] = _ => InterfaceBench.Run(),
        ["ragdolls"] = _ => RagdollBench.Run(),
        ["horde"] = _ => HordeBench.Run(),
        ["battle"] = BattleBench.Run,
        ["load"] = LoadBench.Run,
        ["crowd"] = _ => CrowdBench.Run(),
    };

    public static int Run(string[] args)
    {
        // Only the battle and the load take options (their size); the others are fixed scenarios.
        var takesOptions = args.Length > 0 && args[0] is "battle" or "load";
        if (args.Length == 0 || (args.Length != 1 && !takesOptions) || !Scenarios.TryGetValue(args[0], out var scenario))
        {
            if (args.Length > 1) Console.Error.WriteLine($"bench: unknown argument '{args[1]}'");
            else if (args.Length == 1) Console.Error.WriteLine($"bench: unknown scenario '{args[0]}'");
            Console.Error.WriteLine($"usage: Hordeline.Sim bench <{string.Join("|", Scenarios.Keys)}> (battle [--zombies Z] [--fighters F] [--frames N] [--seed S]) (load [--zombies N] [--group HORDE|ENEMIES])");
            return 2;
        }
        scenario(args[1..]);
        return 0;
    }

    public static void Print(string name, double value) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.####}"));
}
