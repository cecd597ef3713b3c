/*
 * Checks that levels survive LevelWriter and LevelFile.Parse in turn. The tests parse a level,
 * write it with ToJson, parse the result and compare pieces, built geometry or text; one of them
 * goes through Save and inspects the folder afterwards. Every test opens a LevelWorld first, and
 * its log is where a failed save is looked up. Files are written only to a temporary folder that
 * the saving test deletes itself.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>The level writer: what it writes reads back to the same pieces and builds the same geometry, bit for
/// bit; saving is atomic and keeps the previous file.</summary>
public class EditLevelWriterTests
{
    public static IEnumerable<object[]> Levels()
    {
        // Yields paths rather than parsed levels, so each file shows up as its own test case and
        // is read inside the test.
        for (int n = 1; n <= 6; n++) yield return new object[] { EditWorld.LevelPrefab(n) };
        yield return new object[] { Path.Combine(LevelWorld.AssetsFolder, "Levels", "AllKinds.level.json") };
        yield return new object[] { Path.Combine(LevelWorld.AssetsFolder, "LevelPrefabs", "Level.07", "Level.07.level.json") };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Load_save_load_gives_the_same_pieces_and_bit_identical_geometry(string path)
    {
        using var w = new LevelWorld();
        var text = File.ReadAllText(path);
        var first = LevelFile.Parse(text, "a.level.json");
        // Both forms of ToJson have to pass: the one given the text the level was read from, and
        // the one that has only the parsed level.
        foreach (var written in new[] { LevelWriter.ToJson(first, text), LevelWriter.ToJson(first) })
        {
            var second = LevelFile.Parse(written, "a.level.json");
            // Only problems marked as errors are counted, so warnings may differ between the two
            // readings.
            Assert.Equal(first.problems.Count(p => p.isError), second.problems.Count(p => p.isError));
            Assert.Equal(first.pieces.Count, second.pieces.Count);
            // Pieces are compared index by index, so the writer must also keep their order.
            for (int i = 0; i < first.pieces.Count; i++)
            {
                var (a, b) = (first.pieces[i], second.pieces[i]);
                Assert.Equal((a.kind.name, a.name, a.tag, a.position, a.rotation), (b.kind.name, b.name, b.tag, b.position, b.rotation));
                Assert.Equal(a.values, b.values);
                Assert.Equal(a.markers, b.markers);
                Assert.Equal(a.buttons, b.buttons);
                Assert.Equal(a.looks, b.looks);
            }
            // Geometry is compared as text built from each file, which catches a difference in
            // building that equal piece fields would not show.
            Assert.Equal(EditWorld.Built(first), EditWorld.Built(second));
            // and written again it stays the same text
            Assert.Equal(written, LevelWriter.ToJson(second, written));
        }
    }

    [Fact]
    public void A_changed_rotation_reads_back_within_a_rounding_and_then_stays_the_same_bits()
    {
        using var w = new LevelWorld();
        var file = LevelFile.Parse("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 20] }, { "kind": "Floor", "length": 4, "width": 2, "rotation": [0, 30, 0] } ] }""", "r.level.json");
        var floor = file.pieces[2];
        for (int i = 0; i < 50; i++)
        {
            // The angles run up to 357.7, 641.9 and 34.3 degrees, so y passes a full turn. The
            // positions include thirds and values near 1e-7, which have no short decimal form or
            // need an exponent, yet must read back exactly.
            floor.rotation = MathEx.Euler(i * 7.3f, i * 13.1f, i * 0.7f);
            floor.position = new Vector3(i * 0.1f, -i / 3f, 1e-7f * i);
            var back = LevelFile.Parse(LevelWriter.ToJson(file), "r.level.json").pieces[2];
            // A rotation may shift slightly when written, but only to the value ReadBack predicts.
            // The dot product is checked without taking its absolute value, so a quaternion of
            // opposite sign fails although it means the same rotation; 0.999999 allows about 0.16
            // degrees.
            Assert.Equal(LevelWriter.ReadBack(floor.rotation), back.rotation);
            Assert.True(Quaternion.Dot(floor.rotation, back.rotation) > 0.999999f);
            Assert.Equal(floor.position, back.position);
            // what was read back is written so that it reads back unchanged
            floor.rotation = back.rotation;
            // The rounding may happen once only. If it happened at each save, a piece would creep
            // a little every time its level was saved.
            Assert.Equal(back.rotation, LevelFile.Parse(LevelWriter.ToJson(file), "r.level.json").pieces[2].rotation);
        }
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_whatever_the_machine_language()
    {
        using var w = new LevelWorld();
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so culture-dependent output would turn [0.5, 0, 0]
            // into [0,5, 0, 0], an array of four numbers. Both calls to Parse run under this
            // culture as well, so reading is covered too. The finally block restores the culture
            // so that later code does not inherit it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var file = LevelFile.Parse("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish" }, { "kind": "Floor", "length": 2.5, "width": 1.25, "position": [0.5, 0, 0] } ] }""", "c.level.json");
            var text = LevelWriter.ToJson(file);
            Assert.Contains("\"length\": 2.5", text);
            Assert.Contains("[0.5, 0, 0]", text);
            Assert.Empty(LevelFile.Parse(text, "c.level.json").problems);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Saving_replaces_the_file_atomically_keeps_a_backup_and_a_failure_keeps_the_old_file()
    {
        using var w = new LevelWorld();
        var dir = Directory.CreateTempSubdirectory("rollpath-writer-").FullName;
        try
        {
            var path = Path.Combine(dir, "L.level.json");
            File.WriteAllText(path, "old");
            var file = LevelFile.Parse("""{ "name": "L", "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish" } ], "authoring": { "camera": [0, 20, -10] } }""", "L.level.json");
            Assert.True(LevelWriter.Save(file, path));
            // The file held "old" before the save, so finding that text in the .bak proves that
            // the previous content was moved aside and not lost.
            Assert.Equal("old", File.ReadAllText(path + ".bak"));
            var back = LevelFile.Parse(File.ReadAllText(path), path);
            Assert.Empty(back.problems);
            // The authoring block must come back with the very same text, spacing included.
            Assert.Equal("{ \"camera\": [0, 20, -10] }", back.authoringJson);
            // The exact list of names also proves that no temporary file remains. It is sorted
            // because GetFiles promises no order.
            Assert.Equal(new[] { "L.level.json", "L.level.json.bak" }, Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));

            // a folder where the file should be: nothing written, a log line, no temporary file left
            var blocked = Path.Combine(dir, "blocked.level.json");
            // A directory at the target path makes the final step of the save fail, so Save has to
            // return false and clean up after itself.
            Directory.CreateDirectory(blocked);
            Assert.False(LevelWriter.Save(file, blocked));
            Assert.Contains(w.log.Texts, t => t.Contains("was not saved", StringComparison.Ordinal));
            Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
