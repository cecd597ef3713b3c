/*
 * Runs the editor on temporary copies of levels 1 to 6, so that saving never touches the shipped
 * files. Each level gets its own runner and session and goes through open, idle frames, relayout
 * and save in that order, so the save writes the level with its changed piece.
 */
using System.Diagnostics;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Bench;

/// <summary>The editor on the shipped levels, headless: opening a level, an editor frame with nothing changing,
/// a piece laid out again after its handle was scaled, and saving.</summary>
static class EditorBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        Log.minLevel = LogLevel.Error;
        Console.WriteLine("level      pieces  open ms  frame ms (median / worst)  relayout ms  save ms");
        for (int n = 1; n <= 6; n++)
        {
            var name = "Level." + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var source = Path.Combine(Assets.root, "LevelPrefabs", name, name + LevelFile.extension);
            var copy = Path.Combine(Path.GetTempPath(), "rollpath-editor-bench-" + name + LevelFile.extension);
            // Overwrites a copy left behind by an interrupted run.
            File.Copy(source, copy, true);
            using var run = EditRunner.Create();
            var sw = Stopwatch.StartNew();
            var session = EditorSession.Open(copy) ?? throw new InvalidOperationException(copy + " does not open");
            // The open figure includes these three frames, not just the call to Open.
            run.Frame(3);
            double open = sw.Elapsed.TotalMilliseconds;

            var times = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                run.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            // Sorted so that the median is at frames / 2 (150 of 300) and the worst is last.
            Array.Sort(times);

            var piece = session.Pieces().First(p => p.piece!.kind.name is "Floor" or "FloorSlope");
            var handle = piece.GetComponent<ControllerGeneric>()!.remoteControl!;
            // Only the scale changes here; the layout work falls in the next frame, so the
            // relayout figure is a single sample that contains an ordinary frame's cost too.
            handle.transform.localScale += new Vector3(0.5f, 0, 0.5f);
            sw.Restart();
            run.Frame();
            double relayout = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            session.Save();
            double save = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{name,-10} {session.Pieces().Count,6}  {open,7:0.0}  {times[frames / 2],8:0.000} / {times[^1],7:0.000}  {relayout,14:0.00}  {save,7:0.00}");
            // The backup is removed along with the copy, if there is one.
            foreach (var file in new[] { copy, copy + ".bak" }) if (File.Exists(file)) File.Delete(file);
        }
        return 0;
    }
}
