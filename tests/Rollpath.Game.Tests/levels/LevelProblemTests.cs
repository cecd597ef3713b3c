/*
 * Checks how level files with mistakes are reported and what is still built from them. A level
 * takes three steps: parsing gathers a list of problems, building logs them and makes the pieces,
 * and the command-line checker prints them and turns them into an exit code. The table of expected
 * lines is shared: one test matches each row against the parsed file, and two more derive their
 * totals from its size, so a new mistake in the broken level needs a row here. The remaining tests
 * cover a fault during building, the bounds on pieces, objects and bumps, and a launcher that
 * names a level as its projectile.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

public class LevelProblemTests
{
    /// <summary>
    /// The broken level on disk. Its mistakes, the rows of BrokenLines and BuildLine have to be
    /// changed together, because the totals below are exact.
    /// </summary>
    static string Broken => Path.Combine(LevelWorld.AssetsFolder, "Levels", "Broken.level.json");

    /// <summary>(piece name or "" for the file, what the line says, is it an error).</summary>
    public static TheoryData<string, string, bool> BrokenLines => new()
    {
        { "", "unknown key \"colour\"; ignored", false },
        { "B1", "unknown kind \"Bridge\"; left out", true },
        { "NoWidth", "missing field \"width\"; left out", true },
        { "NaNLength", "\"length\" is NaN (\"NaN\"); left out", true },
        { "Huge", "\"length\" 1e400 is not a finite number; left out", true },
        { "Thin", "\"length\" -3 is below the minimum 0.0001; clamped to 0.0001", true },
        { "Tall", "\"height\" 1000000000 is above the bound 2000; clamped to 2000", true },
        { "Belt", "\"speed\" must be a number, got \"fast\"; the default 1 is used", true },
        { "NoFinish", "missing marker \"finish\"; left out", true },
        { "Steep", "\"length\" 0.5 is below the minimum 1 for this piece's other sizes; clamped to 1", true },
        { "Steep", "\"height\" 1 is below the minimum 2 for this piece's other sizes; clamped to 2", true },
        { "Fan", "\"bladesCount\" must be a whole number, got 2.5; the default 1 is used", true },
        { "Typo", "unknown field \"lenght\"; ignored", false },
        { "BadPos", "\"position\" must be three finite numbers, got an array; [0, 0, 0] used", true },
        { "Far", "\"position\" [10000000, 0, 0] is beyond ±100000; clamped to [100000, 0, 0]", true },
        { "Bumps", "\"bumpDistace\" 0 is below the minimum 0.01; clamped to 0.01", true },
        { "Bumps", "no bumps are laid: the grid would hold", true },
        { "Odd Look", "look 0 \"Floor Tpo\" is no look", false },
        { "Odd Look", "look 2 must be a look name or a material path, got 3; the kind's look is used", true },
        { "#16", "a piece must be a JSON object, got 42; left out", true },
        { "NoKind", "has no \"kind\"; left out", true },
        { "Second Start", "is always named \"Level Start\"; the name \"Second Start\" is not used", false },
        { "Second Start", "a level has one LevelStart; this one is left out", true },
        { "", "has no LevelFinish piece", true },
        { "Eager", "\"interval\" 0.02 is below the minimum 0.1; clamped to 0.1", true },
        { "Eager", "\"intervalVariation\" 1 is above the bound 0.04 (0.4 of \"interval\"); clamped to 0.04", true },
        { "Point Lane", "\"bulletSpeed\" 0 is below the minimum 0.1; clamped to 0.1", true },
        { "Point Lane", "\"bulletRange\" 1 puts the lane's two ends on one point: its bullets have no rail", false },
        { "Odd Gun", "\"bulletBall\" must be a template path, got 7; the default \"Projectiles/Bullet Ball\" is used", true },
        { "Odd Gun", "\"fixedScale\" [1, -2, 1] is outside [0.0001, 2000] on some axis; clamped to [1, 0.0001, 1]", true },
        { "Flat Block", "\"fixedScale\" must be three finite numbers, got an array; the default [3, 1, 4] is used", true },
        { "Instant", "\"checkPointNumber\" must be a whole number, got 2.5; the default -1 is used", true },
        { "Instant", "\"spawnPoint\" must be an object with \"position\" and \"rotation\", got an array", true },
    };

    /// <summary>The one line a piece gives while it is built: a launcher naming a template the store lacks.</summary>
    const string BuildLine = "warning: Levels/Broken.level.json: piece 23 \"Lost Ball\" (RollingBallSpawner): \"rollingBall\": no template \"Prefabs/Nowhere\" in the store; \"Projectiles/Rolling Ball\" is used";

    /// <summary>
    /// Runs once per row and parses the file anew each time. Nothing is built here, which is why
    /// the launcher's missing template has its own constant and no row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void Every_kind_of_mistake_gives_its_line_naming_the_file_and_the_piece(string piece, string says, bool isError)
    {
        // The first argument is the path that is read, the second the name that the problem lines
        // carry.
        var file = LevelFile.Load(Broken, "Levels/Broken.level.json");
        // The message is matched by its start, so a row may stop early, as "the grid would hold"
        // does before its numbers. The piece name must be equal, which keeps the two rows of
        // "Steep" or "Eager" apart from other pieces' lines.
        var match = file.problems.Where(p => p.pieceName == piece && p.message.StartsWith(says, StringComparison.Ordinal)).ToList();
        // Counts by hand instead of using Assert.Single, so a failure prints all the problems the
        // file gave. Two matches fail as well as none.
        Assert.True(match.Count == 1, $"no single line for \"{piece}\": {says}\n" + string.Join("\n", file.problems));
        Assert.Equal(isError, match[0].isError);
        var line = match[0].ToString();
        // Only a warning has a severity word in front; an error's line begins straight with the
        // file's name.
        Assert.StartsWith(isError ? "Levels/Broken.level.json" : "warning: Levels/Broken.level.json", line);
        // An empty piece name marks a problem of the whole file, which has no piece to quote.
        if (piece.Length > 0) Assert.Contains($"\"{piece}\"", line);
    }

    /// <summary>
    /// Takes the same file through the asset store into a live level, to show that what is logged
    /// and what is built agree.
    /// </summary>
    [Fact]
    public void A_broken_file_gives_exactly_its_lines_and_the_level_still_loads_what_is_valid()
    {
        using var w = new LevelWorld();
        var level = Assets.Instantiate("Levels/Broken");
        Assert.NotNull(level);
        // One line per row plus BuildLine: 33 rows give 34. The total catches an extra or repeated
        // line that the row-by-row test would let through.
        Assert.Equal(BrokenLines.Count() + 1, w.log.AtLeast(LogLevel.Warning).Count(l => l.Contains("Levels/Broken.level.json", StringComparison.Ordinal)));
        Assert.Contains(BuildLine, w.log.AtLeast(LogLevel.Warning));
        var pieces = Enumerable.Range(0, level!.transform.childCount).Select(i => level.transform.GetChild(i).gameObject.name).ToArray();
        // Compares order as well as names: the children follow the file. Pieces whose line says
        // "left out", such as "B1" or "Huge", are missing, while those with a clamped or defaulted
        // value stay.
        Assert.Equal(new[]
        {
            "Level Start", "Thin", "Tall", "Belt", "Steep", "Fan", "Typo", "BadPos", "Far", "Bumps", "Odd Look",
            "Eager", "Point Lane", "Odd Gun", "Flat Block", "Lost Ball", "Instant",
        }, pieces);
        // the clamped values are what was built
        Assert.Equal(2000f, level.transform.Find("Tall")!.localScale.Y);
        Assert.Equal(100000f, level.transform.Find("Far")!.localPosition.X);
        Assert.Equal(1f, level.GetComponentInChildren<ControllerConveyor>()!.speed);
        var eager = level.transform.Find("Eager")!.GetComponent<ControllerRollingBallSpawner>()!;
        // The variation's bound follows from the interval after its own clamp: 0.02 is raised to
        // 0.1, and 0.4 of that is 0.04. Taken from the raw 0.02 it would have been 0.008.
        Assert.Equal((0.1f, 0.04f), (eager.interval, eager.intervalVariation));
        // The axes are clamped one by one: of [1, -2, 1] only the middle value changes.
        Assert.Equal(new Vector3(1, 0.0001f, 1), level.transform.Find("Odd Gun")!.GetComponent<ControllerBulletBallSpawner>()!.fixedScale);
        Assert.Equal("Projectiles/Rolling Ball", level.transform.Find("Lost Ball")!.GetComponent<ControllerRollingBallSpawner>()!.rollingBall!.assetPath);
        // Drops the lines of loading, so the check after the five steps sees only what starting
        // and running the level logs.
        w.log.Clear();
        w.Start(level);
        w.Steps(5);
        Assert.Empty(w.log.AtLeast(LogLevel.Error));
        Assert.True(level.GetComponent<LevelController>()!.optimized);
    }

    /// <summary>
    /// Pins the checker's exit codes: 0 for no errors, 1 for an error (or a warning under
    /// --strict), 2 when there is no file to check.
    /// </summary>
    [Fact]
    public void The_checker_exits_non_zero_when_any_file_has_an_error_and_prints_one_line_per_problem()
    {
        var good = Path.Combine(LevelWorld.AssetsFolder, "Levels", "AllKinds.level.json");
        var output = new StringWriter();
        Assert.Equal(0, LevelCheck.Program.Run(new[] { good }, output));
        Assert.Contains("AllKinds.level.json: ok", output.ToString());

        output = new StringWriter();
        Assert.Equal(1, LevelCheck.Program.Run(new[] { good, Broken }, output));
        // Trimming the entries also removes a carriage return, without which the EndsWith checks
        // would fail where lines end in two characters.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two more than the table's rows: BuildLine's warning and the "Point Lane" rail line,
        // which appears only once the level is in place. That makes 33 + 2 = 35.
        Assert.Equal(BrokenLines.Count() + 2, lines.Count(l => l.Contains("Broken.level.json", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith("(Bridge): unknown kind \"Bridge\"; left out", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("(RollingBallSpawner): \"rollingBall\": no template \"Prefabs/Nowhere\" in the store; \"Projectiles/Rolling Ball\" is used", StringComparison.Ordinal));
        // a line the level logs once it is in place, worded by the piece's name, is counted with the file's path
        Assert.Contains(lines, l => l.EndsWith("Broken.level.json: BulletBallSpawner2 \"Point Lane\": its rail has no length or its speed is not a number; nothing is launched", StringComparison.Ordinal));
        // The same 35 lines split by severity: 28 rows are errors and 5 are warnings, and the two
        // lines from outside the table bring the warnings to 7. The good file counts as a file but
        // adds no problem.
        Assert.EndsWith("2 file(s), 28 error(s), 7 warning(s)", lines[^1]);

        // a folder is every level file below it; warnings alone fail only with --strict
        var folder = Directory.CreateTempSubdirectory("levelcheck-");
        try
        {
            // The unknown field "extra" is the only mistake, so the file gives a warning and no
            // error. The two runs below differ only in --strict.
            File.WriteAllText(Path.Combine(folder.FullName, "a.level.json"),
                """{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 9], "extra": 1 } ] }""");
            Assert.Equal(0, LevelCheck.Program.Run(new[] { folder.FullName }, new StringWriter()));
            Assert.Equal(1, LevelCheck.Program.Run(new[] { "--strict", folder.FullName }, new StringWriter()));
            var empty = Directory.CreateDirectory(Path.Combine(folder.FullName, "empty"));
            // A folder without level files gives 2, like no arguments at all, whereas a named file
            // that does not exist gives 1.
            Assert.Equal(2, LevelCheck.Program.Run(new[] { empty.FullName }, new StringWriter()));
        }
        finally { folder.Delete(true); }
        Assert.Equal(2, LevelCheck.Program.Run(Array.Empty<string>(), new StringWriter()));
        Assert.Equal(1, LevelCheck.Program.Run(new[] { "/nonexistent/x.level.json" }, new StringWriter()));
    }

    [Fact]
    public void A_fault_while_a_piece_is_built_costs_that_piece_alone_and_leaves_nothing_of_it()
    {
        using var w = new LevelWorld();
        var file = LevelFile.Load(Path.Combine(LevelWorld.AssetsFolder, "LevelPrefabs", "Level.07", "Level.07.level.json"), "Level.07.level.json");
        // The hook is static, so the finally below must clear it even when building throws;
        // otherwise later levels with a "Slope 1" would fail too.
        LevelBuilder.beforePiece = p => { if (p.name == "Slope 1") throw new InvalidOperationException("broken layout"); };
        GameObject? level;
        try { level = LevelAssets.TemplateOf(file, "Level.07").Instantiate(null); }
        finally { LevelBuilder.beforePiece = null; }
        Assert.NotNull(level);
        // This overload asks that the exact text occurs once among the errors. Piece numbers count
        // from 0: "Level Start" is 0, "Floor 1" is 1 and "Slope 1" is 2.
        Assert.Single(w.log.AtLeast(LogLevel.Error),
            "Level.07.level.json: piece 2 \"Slope 1\" (FloorSlope): could not be built (InvalidOperationException: broken layout); left out");
        var pieces = Enumerable.Range(0, level!.transform.childCount).Select(i => level.transform.GetChild(i).gameObject.name);
        Assert.Equal(new[] { "Level Start", "Floor 1", "Checkpoint 1", "Shuttle 1", "Floor 2", "Level Finish", "Finish Button 1", "Finish Button 2" }, pieces);
        Assert.Single(w.host.engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects()), g => g.IsAlive() && g.name == "Level.07");
        // The list above covers direct children only; this searches the whole tree for a
        // half-built object still named after its kind.
        Assert.DoesNotContain(level.GetComponentsInChildren<Transform>(true), t => t.gameObject.name.StartsWith("FloorSlope", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level text with exactly count pieces, start and finish included, so piece is repeated count
    /// - 2 times and first stands at index 2. A count below 2 throws.
    /// </summary>
    static string Pieces(int count, string piece) =>
        "{ \"pieces\": [ { \"kind\": \"LevelStart\" }, { \"kind\": \"LevelFinish\", \"position\": [0, 0, 9] }"
        + string.Concat(Enumerable.Repeat(", " + piece, count - 2)) + " ] }";

    const string Block = """{ "kind": "Decoration", "length": 1, "width": 1, "height": 1 }""";

    [Fact]
    public void A_level_above_its_bound_of_pieces_is_refused_with_one_line()
    {
        // The bound itself is still allowed; one piece more refuses the whole level rather than
        // cutting it short.
        var file = LevelFile.Parse(Pieces(LevelFile.maxPieces, Block), "full.level.json");
        Assert.Equal(LevelFile.maxPieces, file.pieces.Count);
        Assert.Empty(file.problems);

        file = LevelFile.Parse(Pieces(LevelFile.maxPieces + 1, Block), "many.level.json");
        Assert.True(file.unreadable);
        Assert.Empty(file.pieces);
        var line = Assert.Single(file.problems);
        Assert.Equal($"many.level.json: holds {LevelFile.maxPieces + 1} pieces, more than the {LevelFile.maxPieces} a level may hold to keep its frame rate; the level is refused", line.ToString());
    }

    [Fact]
    public void A_level_that_builds_more_objects_than_its_bound_is_refused_with_one_line()
    {
        using var w = new LevelWorld();
        // a propeller of 36 blades is some forty objects: a hundred of them pass the bound
        const string fan = """{ "kind": "Propeller", "length": 1, "width": 4, "bladesCount": 36 }""";
        // 98 propellers of some forty objects make nearly four thousand. Parsing finds no fault,
        // since this bound is on objects made and is met only while building.
        var file = LevelFile.Parse(Pieces(100, fan), "fans.level.json");
        Assert.Empty(file.problems);
        Assert.Null(LevelAssets.TemplateOf(file, "fans").Instantiate(null));
        var line = Assert.Single(w.log.AtLeast(LogLevel.Warning));
        // The piece number is left open because it depends on how many objects one propeller
        // makes.
        Assert.StartsWith($"fans.level.json: builds more than the {LevelBuilder.maxObjects} objects a level may hold to keep its frame rate (at piece ", line);
        Assert.EndsWith("); the level is refused", line);
        Assert.DoesNotContain(w.host.engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects()), g => g.IsAlive() && g.name == "fans");

        // twenty are within it
        Assert.True(LevelAssets.TemplateOf(LevelFile.Parse(Pieces(20, fan), "few.level.json"), "few").Instantiate(null) is not null);
    }

    [Fact]
    public void The_bumps_of_a_level_stay_within_their_bound()
    {
        const string floor = """{ "kind": "Floor", "name": "F{0}", "length": 30, "width": 30, "bumpy": true, "bumpDistace": 1.2 }""";
        // Bumps on one such floor. The arguments must lay the same grid as the parser does for it,
        // or fit would point at the wrong floor.
        int each = BumpGrid.Positions(30, 30, PieceSizes.floorHeight, 0.5f, 0f, 1.2f, out _).Count;
        // Rounds down to the number of whole floors within the bound. With invented numbers, 600
        // bumps each and a bound of 2000 give 3: F0 to F2 use 1800, and F3 would pass it.
        int fit = LevelFile.maxLevelBumps / each;
        // Makes fit + 1 floors, F0 to F{fit}, so only the last goes over. Replace is used because
        // string.Format would trip over the JSON's own braces.
        var floors = string.Join(",", Enumerable.Range(0, fit + 1).Select(i => floor.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        var file = LevelFile.Parse($$"""{ "pieces": [ {{floors}} ] }""", "bumps.level.json");
        var line = Assert.Single(file.problems, p => p.message.StartsWith("no bumps", StringComparison.Ordinal));
        Assert.Equal("F" + fit, line.pieceName);
        // The floor over the bound stays in the level and loses only its bumps; the one before it
        // keeps them.
        Assert.False(file.pieces.Single(p => p.name == "F" + fit).B("bumpy"));
        Assert.True(file.pieces.Single(p => p.name == "F" + (fit - 1)).B("bumpy"));
    }

    [Fact]
    public void A_launcher_naming_a_level_as_its_projectile_fires_its_own_and_the_checker_says_so()
    {
        using var w = new LevelWorld();
        // Unlike a template the store lacks, this path names a level, so it gets its own wording
        // but the same fallback projectile.
        var json = Pieces(3, """{ "kind": "RollingBallSpawner", "name": "Odd Chute", "position": [0, 3, 4], "rollingBall": "Levels/AllKinds" }""");
        var level = w.Create(json, "chute.level.json");
        var expected = "warning: chute.level.json: piece 2 \"Odd Chute\" (RollingBallSpawner): \"rollingBall\": \"Levels/AllKinds\" is a level, not a projectile; \"Projectiles/Rolling Ball\" is used";
        Assert.Equal(expected, Assert.Single(w.log.AtLeast(LogLevel.Warning)));
        Assert.Equal("Projectiles/Rolling Ball", level.transform.Find("Odd Chute")!.GetComponent<ControllerRollingBallSpawner>()!.rollingBall!.assetPath);

        var folder = Directory.CreateTempSubdirectory("levelcheck-");
        try
        {
            var path = Path.Combine(folder.FullName, "chute.level.json");
            File.WriteAllText(path, json);
            var output = new StringWriter();
            // The wrong projectile is only a warning, so --strict is needed for a failing exit
            // code. The refused level below fails without it.
            Assert.Equal(1, LevelCheck.Program.Run(new[] { "--strict", path }, output));
            Assert.Contains("\"rollingBall\": \"Levels/AllKinds\" is a level, not a projectile", output.ToString());

            File.WriteAllText(path, Pieces(LevelFile.maxPieces + 1, Block));
            output = new StringWriter();
            Assert.Equal(1, LevelCheck.Program.Run(new[] { path }, output));
            Assert.Contains("the level is refused", output.ToString());
        }
        finally { folder.Delete(true); }
    }
}
