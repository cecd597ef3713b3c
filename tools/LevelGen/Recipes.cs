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
        new(19, 2, "Rail yard. A kicker hop, a log over a gap, a rail up to a quarter pipe corner and a drop to the finish.", c => c
            .Floor(6).Kicker().Log(12).Check().Rail(12, 3).Right(quarterPipe: true).Floor(14).Drop().Check().Floor(12)),
        new(20, 2, "Rail yard. Two logs in a row, a rail climb, a kicker and a drop onto a belt yard.", c => c
            .Floor(8).Log(10).Floor(8).Log(12).Check().Rail(12, 3).Floor(8).Left(quarterPipe: true).Kicker(10, 14).Check()
            .Drop().Right().Belt(14, 2.5f).Floor(10)),
        new(21, 2, "Rail yard. Logs, a long rail up, quarter pipe corners both ways and a drop.", c => c
            .Floor(8).Log(14).Check().Rail(14, 3.5f).Right(quarterPipe: true).Floor(10).Log(10).Left(quarterPipe: true).Check()
            .Kicker(10, 16).Rail(12, 3).Check().Floor(8).Drop().Right().Floor(12)),
        new(22, 1, "Rail yard. A rail down and up again, narrow logs, and two drops to the gate.", c => c
            .Floor(10).Log(12, 2.5f).Check().Rail(12, 3).Floor(6).Right(quarterPipe: true).Floor(8).Log(14).Check()
            .Left().Kicker(10, 14).Rail(14, 3.5f).Check().Drop().Right(quarterPipe: true).Floor(10).Log(10).Drop(2.5f)),
        new(23, 1, "Rail yard. Rails and belts: a belt to a log, rails up, kickers and drops.", c => c
            .Belt(14, 2.5f).Floor(6).Log(14).Check().Rail(14, 3).Right(quarterPipe: true).Belt(12, 2).Kicker(8, 14).Check()
            .Left().Log(12, 2.5f).Rail(12, 3).Check().Floor(8).Right(quarterPipe: true).Drop().Log(12).Check().Floor(8).Drop()),
        new(24, 1, "Rail yard. The arena's test: long narrow logs, three rails up, kickers and drops in a row.", c => c
            .Floor(8).Log(16, 2.5f).Check().Rail(14, 3.5f).Right(quarterPipe: true).Kicker(10, 14).Log(12).Check()
            .Rail(12, 3).Left(quarterPipe: true).Floor(8).Log(14, 2.5f).Check().Rail(12, 3).Right().Drop().Kicker(10, 14).Check()
            .Drop().Left().Log(12).Floor(10)),

        // ---- arena 5, sky gardens: fading bridges, see-saws, shuttles, swaying ramps, drawbridges ----

        // ---- arena 6, workshop: crates, rollers, fans, trampolines, camera views ----
        new(31, 3, "Workshop. A crate yard, a roller over a gap, a sweeping fan and a trampoline.", c => c
            .Floor(10).Crates().Roller().Check().Fan().Trampoline().Check().Right().Floor(10).Crates().Roller(70).Floor(8)
            .Left().Fan(45).Check().Trampoline(8).Floor(6)),
        new(32, 2, "Workshop. Two fans, rollers between yards and trampolines along the way.", c => c
            .Floor(8).Crates().Roller().Floor(6).Fan().Check().Trampoline().Right().Crates().Roller(70).Check().Fan(45, 3)
            .Left().Trampoline().Floor(6).Roller().Check().Crates().Right().Fan(40).Floor(8)),
        new(33, 1, "Workshop. The longest hall: yards of crates, fans with three blades, rollers and trampolines, with slopes between.", c => c
            .Floor(8).Crates().Roller().Check().Fan().Trampoline().Slope(10, 2).Right().Crates().Roller(70).Check().Fan(45, 3)
            .Left().Trampoline().Slope(10, 2).Crates().Check().Roller().Floor(6).Right().Fan(45, 3).Trampoline().Check()
            .Left().Crates().Roller(75).Floor(6).Slope(12, -4).Fan(40)),
        new(34, 2, "Workshop. Fans and rollers over belts: the workshop's machines meet the belts.", c => c
            .Floor(8).Belt(14, 2.5f).Crates().Roller().Check().Fan(45, 3).Right().Belt(12, -1.2f).Floor(6).Trampoline().Check()
            .Left().Crates().Roller(70).Fan(45).Check().Right().BeltUp(10, 3).Floor(6).Crates().Roller().Check().Left().Fan(40, 3)),
        new(35, 2, "Workshop. Crates, rollers and fans with ice between them.", c => c
            .Floor(8).Crates().Roller().Check().Ice(14).Fan(45).Right().Trampoline().Crates().Check().Roller(70).Floor(4).Ice(14)
            .Left().Fan(45, 3).Check().Trampoline().Right().Crates().Roller().Floor(6).Fan(40)),
        new(36, 2, "Workshop. The arena's test: fast rollers, three-bladed fans and trampolines in a row.", c => c
            .Floor(8).Crates().Roller(75).Check().Fan(50, 3).Trampoline(8).Right().Crates().Roller(80).Check().Fan(50, 3)
            .Left().Trampoline(8).Crates().Roller(75).Check().Right().Fan(50, 3).Trampoline(8).Floor(6)),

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
