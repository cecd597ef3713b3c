using System.Globalization;

namespace Rollpath.LevelGen;

/// <summary>
/// The laid-out courses of the levels from 7 to 54 that are not yet designed by hand, six to an arena, each arena
/// with its own set of pieces and each level longer and harder than the one before (the last arena shorter and
/// denser). A level designed by hand leaves this list; its file is no longer written by the tool.
/// </summary>
public static class Recipes
{
    /// <summary>A level's course: its <paramref name="body"/> run <paramref name="laps"/> times from the start pad
    /// (every second time mirrored, its turns the other way), then the finish.</summary>
    public sealed record Recipe(int number, int laps, string summary, Func<Course, Course> body)
    {
        public Course build()
        {
            var text = laps switch { 1 => summary, 2 => summary + " Twice over, the second time mirrored.", _ => summary + $" {laps} times over, every second time mirrored." };
            var c = new Course(number, text);
            for (int lap = 0; lap < laps; lap++)
            {
                c.mirrored = lap % 2 == 1;
                body(c);
            }
            return c.Finish();
        }
    }

    public static string FileName(int number)
    {
        var name = "Level." + number.ToString("00", CultureInfo.InvariantCulture);
        return name + "/" + name + ".level.json";
    }

    public static readonly IReadOnlyList<Recipe> All = new Recipe[]
    {
        // ---- arena 3, beltworks: belts, belts uphill, counter belts, ice ----

        // ---- arena 4, rail yard: logs, rails, kickers, drops, quarter pipes ----

        // ---- arena 5, sky gardens: fading bridges, see-saws, shuttles, swaying ramps, drawbridges ----

        // ---- arena 6, workshop: crates, rollers, fans, trampolines, camera views ----

        // ---- arena 7, firing range: portal lanes, chutes, side guns ----

        // ---- arena 8, frozen works: ice with belts, platforms and launchers ----
        new(43, 2, "Frozen works. Ice runs between belts, a shuttle off the ice and a lane across an icy yard.", c => c
            .Floor(8).Ice(16).Belt(12, 2).Check().Ice(14).Shuttle().Floor(6).Right().Ice(16).Check().BeltUp(10, 3)
            .Left().Gauntlet(18, l => l.Lane(8)).Ice(14).Check().Slope(10, -3, slippery: true).Floor(10)),
        new(44, 3, "Frozen works. Icy slopes, a see-saw onto ice and a counter belt by a chute.", c => c
            .Floor(8).Slope(10, 2.5f, slippery: true).Ice(14).Check().SeeSaw().Ice(12).Right().Belt(12, -1.5f)
            .Gauntlet(18, l => l.Chute(9)).Check().Left().Ice(16).Slope(10, -2.5f, slippery: true).Check().Fading().Floor(8)),
        new(45, 2, "Frozen works. Rails between icy yards and a fan on the ice.", c => c
            .Floor(8).Ice(14).Log(12).Check().Ice(12).Rail(12, 3).Right().Fan(40).Ice(12).Check()
            .Left().Gauntlet(18, l => l.Gun(9)).Ice(14).Check().Floor(10)),
        new(46, 3, "Frozen works. A drawbridge off the ice, a swaying ramp and a lane by the belt.", c => c
            .Floor(8).Ice(16).Check().Sway().Floor(6).Drawbridge().Ice(14).Right().Belt(14, 2.5f).Gauntlet(16, l => l.Lane(8)).Check()
            .Left().Ice(14).Shuttle().Floor(6).Check().Slope(10, -2.5f, slippery: true).Floor(10)),
        new(47, 2, "Frozen works. Belts uphill over ice, a roller and crates on an icy yard.", c => c
            .Floor(8).Ice(14).BeltUp(10, 3).Check().Crates().Floor(4).Roller().Floor(4).Ice(12).Right().Belt(12, -1.5f).Floor(6).Check()
            .Left().Gauntlet(18, l => l.Lane(6).Gun(13)).Check().Slope(10, -3, slippery: true).Floor(10)),
        new(48, 2, "Frozen works. The arena's test: ice, see-saws, shuttles and launchers, all slippery underfoot.", c => c
            .Floor(8).Ice(14).SeeSaw().Check().Ice(12).Shuttle().Floor(6).Right().Gauntlet(18, l => l.Chute(8).Gun(14)).Check()
            .Left().Ice(14).BeltUp(10, 3).Check().Slope(10, -3, slippery: true).Floor(8)),

        // ---- arena 9, grand tour: every family, short and dense ----
    };
}
