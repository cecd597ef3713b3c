using System.Globalization;

namespace Rollpath.LevelGen;

/// <summary>
/// Draft courses laid out from segments, for a designer to look at and play before laying a level by hand.
/// Every shipped level is designed by hand; no draft is written among them.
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

    /// <summary>The drafts. A level drafted here is laid out again by hand before it ships; its recipe then
    /// leaves the list.</summary>
    public static readonly IReadOnlyList<Recipe> All = new Recipe[]
    {
        // a short course to start a draft from: railed ice, a climb, a belt, a drawbridge, a shuttle, a descent
        new(90, 1, "A draft: ice, a climb to a belt, a drawbridge and a shuttle, an icy descent.", c => c
            .Floor(8).Ice(12).Slope(10, 2.5f).Floor(4).Check().Right().Belt(12, 2f).Drawbridge().Floor(6)
            .Left().Floor(4).Shuttle().Floor(6).Check().Slope(10, -2.5f, slippery: true).Floor(8)),
    };
}
