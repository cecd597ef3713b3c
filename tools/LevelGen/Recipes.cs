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
        new(46, 3, "Frozen works. A drawbridge off the ice, a swaying ramp and a lane by the belt.", c => c
            .Floor(8).Ice(16).Check().Sway().Floor(6).Drawbridge().Ice(14).Right().Belt(14, 2.5f).Gauntlet(16, l => l.Lane(8)).Check()
            .Left().Ice(14).Shuttle().Floor(6).Check().Slope(10, -2.5f, slippery: true).Floor(10)),

        // ---- arena 9, grand tour: every family, short and dense ----
    };
}
