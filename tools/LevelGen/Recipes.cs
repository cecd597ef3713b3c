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
        new(13, 2, "Beltworks. A belt that carries the ball, an icy run, a belt uphill and an icy slide to the finish.", c => c
            .Floor(8).Belt(16, 2.5f).Check().Ice(18).BeltUp(10, 3).Check().Right().Floor(10).Belt(12, 2).Left()
            .Slope(10, -3, slippery: true).Floor(12)),
        new(14, 2, "Beltworks. A counter belt to push through, two belts uphill and an icy corner.", c => c
            .Floor(8).Belt(14, 2.5f).Ice(14).Check().BeltUp(10, 3).Right().Belt(12, -1.2f).Floor(6).Check().Left()
            .Ice(16).BeltUp(8, 2.5f).Right().Floor(8).Slope(12, -5.5f, slippery: true).Floor(10)),
        new(15, 2, "Beltworks. Long belts both ways, ice between kerbs, and a climb on belts to the gate.", c => c
            .Belt(18, 2.5f).Check().Ice(20).Right().Belt(14, -1.5f).Floor(6).Left().Kerb(12).Check().BeltUp(10, 3)
            .Belt(12, 2).Right().Ice(18).Check().Left().BeltUp(10, 2.5f).Floor(8).Slope(10, -5.5f, slippery: true).Floor(10)),
        new(16, 1, "Beltworks. Narrow belts, an icy switchback and counter belts on the climb.", c => c
            .Floor(8).Belt(16, 2.5f, 3.5f).Check().Ice(16, 7).Right().Ice(14, 7).Left().BeltUp(10, 3).Belt(12, -1.5f).Check()
            .Floor(8).Right().Belt(18, 2.5f, 3.5f).Left().Ice(18, 7).Check().BeltUp(10, 3).Right().Floor(10)
            .Slope(12, -6, slippery: true).Floor(12)),
        new(17, 1, "Beltworks. Three belts uphill, a long icy descent and a counter belt at the bottom.", c => c
            .Floor(6).BeltUp(10, 3).Belt(14, 2).BeltUp(10, 3).Check().Right().Ice(20, 7).Left().Belt(14, -1.8f).Floor(6).Check()
            .Kerb(14).BeltUp(10, 3).Right().Belt(16, 2.5f, 3.5f).Check().Left().Slope(14, -9, slippery: true).Ice(16, 7)
            .Right().Belt(12, -1.5f).Floor(12)),
        new(18, 1, "Beltworks. The arena's test: narrow belts, icy corners, counter belts and a climb on belts to the top.", c => c
            .Belt(16, 2.5f, 3.5f).Check().Ice(18, 7).Right().Belt(14, -1.8f).Ice(12, 7).Left().BeltUp(10, 3).BeltUp(10, 3).Check()
            .Right().Belt(18, 2.5f, 3.5f).Left().Ice(16, 7).Check().Belt(12, -2f).Right().BeltUp(10, 3).Floor(8)
            .Left().Slope(16, -9, slippery: true).Check().Kerb(14)),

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
        new(25, 3, "Sky gardens. A fading bridge, a see-saw down to the checkpoint, a shuttle over a gap and a drawbridge.", c => c
            .Floor(10).Fading().Floor(6).SeeSaw().Check().Shuttle().Floor(10).Sway().Check().Drawbridge().Floor(8).Right()
            .Floor(10).Fading(6, 4, 2.5f).Floor(8)),
        new(26, 1, "Sky gardens. Two shuttles, a see-saw and a swaying ramp up to a drawbridge.", c => c
            .Floor(8).Fading().Floor(6).Shuttle().Floor(8).Check().SeeSaw().Floor(6).Right().Floor(8).Shuttle(9.5f, 2.5f, 1f).Check()
            .Floor(8).Sway().Floor(6).Drawbridge().Floor(6).Left().Fading(6, 4, 2f).Floor(6).Check().SeeSaw().Floor(10)),
        new(27, 1, "Sky gardens. Fading bridges in a row, see-saws and a long shuttle.", c => c
            .Floor(8).Fading(6, 4, 2f).Floor(4).Fading(6, 4, 2f).Floor(6).Check().SeeSaw().Floor(6).Shuttle(11.5f, 2.5f, 1.5f).Check()
            .Floor(6).Right().Sway().Floor(6).Drawbridge().Floor(6).SeeSaw().Check().Left().Floor(8).Shuttle().Floor(8).Fading().Floor(8)),
        new(28, 1, "Sky gardens. Narrow fading bridges, two see-saws and shuttles around the corners.", c => c
            .Floor(8).Fading(6, 3.5f, 2f).Floor(6).SeeSaw(3.5f).Check().Shuttle().Floor(6).Right().Floor(6).Shuttle().Check()
            .Floor(6).Sway().Floor(6).Drawbridge().Floor(6).Left().Fading(8, 3.5f, 2.5f).Floor(6).Check().SeeSaw(3.5f).Floor(6)
            .Shuttle(9.5f, 3f, 1f).Floor(6).Right().Sway(0.8f).Floor(6).Drawbridge().Floor(8)),
        new(29, 1, "Sky gardens. A long way across the sky: shuttles, see-saws, swaying ramps and drawbridges.", c => c
            .Floor(8).Fading(6, 4, 2f).Floor(6).Shuttle().Check().Floor(6).SeeSaw().Floor(6).Right().Sway().Floor(6).Drawbridge().Floor(6).Check()
            .Shuttle(11.5f, 2.5f, 1f).Floor(6).Left().Fading(6, 3.5f, 2f).Floor(6).SeeSaw(3.5f).Check().Floor(6).Right()
            .Sway(0.8f).Floor(6).Drawbridge().Floor(6).Shuttle().Check().Floor(6).Left().Fading().Floor(10)),
        new(30, 1, "Sky gardens. The arena's test: every platform in turn, narrower and faster.", c => c
            .Floor(8).Fading(6, 3.5f, 1.8f).Floor(6).SeeSaw(3.5f, 14).Check().Shuttle(9.5f, 3f, 1f).Floor(6).Right().Sway(0.8f, 1f)
            .Drawbridge().Floor(6).Check().Fading(6, 4, 2.2f).Floor(6).Left().Shuttle(11.5f, 3f, 1f).Floor(6).SeeSaw(3.5f, 14).Check()
            .Floor(6).Right().Sway(0.8f, 1f).Floor(6).Drawbridge().Floor(6).Shuttle().Check().Left().Fading(6, 3.5f, 1.8f).Floor(6)
            .SeeSaw(3.5f).Floor(10)),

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
        new(37, 3, "Firing range. A lane of portal bullets, a chute of stone balls and a side gun, then slopes and a fan.", c => c
            .Floor(10).Gauntlet(16, l => l.Lane(6)).Check().Slope(10, 2).Right().Gauntlet(18, l => l.Chute(9)).Check()
            .Left().Fan().Gauntlet(16, l => l.Gun(8)).Check().Slope(10, -2).Floor(10)),
        new(38, 3, "Firing range. Two lanes in a row, chutes beside a belt and a gun at the corner.", c => c
            .Floor(8).Gauntlet(20, l => l.Lane(5).Lane(14, 6, 2.5f, 1.2f, fromRight: true)).Check().Belt(14, 2.5f).Right()
            .Gauntlet(20, l => l.Chute(8).Gun(16)).Check().Left().Kerb(14).Gauntlet(16, l => l.Lane(8, 7, 2f)).Check().Floor(10)),
        new(39, 3, "Firing range. The full gauntlet twice, with a see-saw and a shuttle between.", c => c
            .Floor(8).Gauntlet(24, l => l.Lane(5).Chute(12).Gun(19)).Check().SeeSaw().Floor(6).Shuttle().Floor(6).Check()
            .Right().Gauntlet(24, l => l.Lane(5, 7, 2.2f).Chute(12, 4, 1f, fromRight: true).Gun(19, 7, 1.6f, 1f, fromLeft: true)).Check()
            .Left().Floor(10)),
        new(40, 2, "Firing range. Lanes over rails and a chute on the climb.", c => c
            .Floor(8).Gauntlet(18, l => l.Lane(6).Lane(13, 6, 2f, 1.5f)).Check().Rail(12, 3).Floor(6).Right()
            .Gauntlet(20, l => l.Chute(8).Gun(15)).Check().Left().Log(12).Gauntlet(16, l => l.Lane(8, 7, 1.8f)).Check()
            .Right().Floor(8)),
        new(41, 3, "Firing range. Guns from both sides, a lane over a belt and a chute by the fading bridge.", c => c
            .Floor(8).Gauntlet(20, l => l.Gun(6).Gun(14, 7, 1.6f, 0.2f, fromLeft: true)).Check().Belt(12, 2.5f)
            .Gauntlet(16, l => l.Lane(8)).Right().Fading().Floor(6).Gauntlet(18, l => l.Chute(9)).Check()
            .Left().Kicker(10, 14).Gauntlet(18, l => l.Lane(5, 6, 2.2f).Gun(13)).Check().Floor(8)),
        new(42, 2, "Firing range. The arena's test: lanes, chutes and guns with platforms between.", c => c
            .Floor(8).Gauntlet(24, l => l.Lane(5).Chute(12).Gun(19)).Check().Shuttle().Floor(6).Right()
            .Gauntlet(20, l => l.Lane(6, 7, 2f).Lane(14, 7, 2f, 1.2f, fromRight: true)).Check().SeeSaw().Floor(6)
            .Left().Gauntlet(20, l => l.Chute(6, 4).Chute(14, 4, 2f, fromRight: true)).Check().Floor(8)),

        // ---- arena 8, frozen works: ice with belts, platforms and launchers ----
        new(46, 3, "Frozen works. A drawbridge off the ice, a swaying ramp and a lane by the belt.", c => c
            .Floor(8).Ice(16).Check().Sway().Floor(6).Drawbridge().Ice(14).Right().Belt(14, 2.5f).Gauntlet(16, l => l.Lane(8)).Check()
            .Left().Ice(14).Shuttle().Floor(6).Check().Slope(10, -2.5f, slippery: true).Floor(10)),

        // ---- arena 9, grand tour: every family, short and dense ----
        new(49, 2, "Grand tour. A kicker, a log, a belt uphill, a see-saw, a roller and a lane.", c => c
            .Floor(6).Kicker(10, 14).Log(12).Check().BeltUp(10, 3).SeeSaw().Floor(6).Right().Crates().Roller().Check()
            .Gauntlet(16, l => l.Lane(8)).Left().Fan(45).Check().Floor(8)),
        new(50, 2, "Grand tour. Rails, fading bridges, a shuttle, a fan and a chute.", c => c
            .Floor(6).Rail(12, 3).Floor(6).Fading().Floor(6).Check().Shuttle().Floor(6).Right().Fan(45, 3).Check()
            .Gauntlet(18, l => l.Chute(9)).Left().Ice(14)),
        new(51, 2, "Grand tour. A drop, a swaying ramp, a drawbridge, a counter belt and a gun.", c => c
            .Floor(6).Drop().Check().Sway().Floor(6).Drawbridge().Floor(6).Right().Belt(12, -1.5f).Floor(6).Check()
            .Gauntlet(16, l => l.Gun(8)).Left().Trampoline().Check().Log(12).Floor(6)),
        new(52, 2, "Grand tour. Bumps, a see-saw, crates, a roller and two lanes.", c => c
            .Bumps(14, seed: 52).SeeSaw().Check().Crates().Roller(75).Right().Gauntlet(18, l => l.Lane(5).Lane(13, 7, 2f, 1.2f, fromRight: true))
            .Check().Left().Rail(12, 3).Floor(8)),
        new(53, 2, "Grand tour. Ice, a shuttle, a fan, a kicker and a chute by the finish.", c => c
            .Ice(14).Shuttle().Floor(6).Check().Fan(50, 3).Right().Kicker(10, 14).Check().Gauntlet(16, l => l.Chute(8))),
        new(54, 1, "Grand tour. The last level: a log, a see-saw, a drawbridge, a roller and the full gauntlet.", c => c
            .Floor(6).Log(12).Floor(6).SeeSaw().Check().Sway().Floor(6).Drawbridge().Floor(6).Roller(75).Right().Check()
            .Gauntlet(24, l => l.Lane(5).Chute(12, 4, 1f).Gun(19))),
    };
}
