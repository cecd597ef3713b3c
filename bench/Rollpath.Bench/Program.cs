/*
 * Picks a benchmark by the first argument, runs it and returns its result as the process exit
 * code.
 */
namespace Rollpath.Bench;

public static class Program
{
    static readonly Dictionary<string, Func<string[], int>> benches = new()
    {
        ["ball"] = BallBench.Run,
        ["frame"] = FrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render"] = RenderBench.Run,
        ["pieces"] = PiecesBench.Run,
        ["arena"] = ArenaBench.Run,
        ["editor"] = EditorBench.Run,
        ["load"] = LoadBench.Run,
        ["startup"] = StartupBench.Run,
        ["scene"] = SceneBench.RunScene,
        ["memory"] = SceneBench.RunMemory,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("usage: Rollpath.Bench <" + string.Join("|", benches.Keys) + "> [options]");
            // Asking for nothing prints the usage as a success; an unknown name is an error.
            return args.Length == 0 ? 0 : 2;
        }
        // The name is dropped, so in "physics hash" the benchmark sees "hash" as args[0].
        return run(args.Skip(1).ToArray());
    }
}
