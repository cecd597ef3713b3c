using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// A placed map: its start, its instant checkpoints in course order and the pre-finish point, read by the
/// session's start and checkpoint skip. Maps are level files; <see cref="Attach"/> gives a built copy its
/// <see cref="LevelMap"/> and its progress measure from the level's own start, checkpoints and finish.
/// </summary>
public partial class LevelMap : Singleton<LevelMap>
{
    /// <summary>Height of the ball's centre over a pad, as the session spawns it.</summary>
    public const float SpawnHeight = 0.5415f;
    /// <summary>How far before the finish gate the checkpoint skip puts the ball after the last checkpoint.</summary>
    public const float PrefinishDistance = 6f;
    /// <summary>How far back from the first bonus pad, and how high over it, the bonus map's skip ends.</summary>
    public const float BonusPrefinishDistance = 8f;
    public const float BonusPrefinishHeight = 3f;

    /// <summary>Where the map copy is placed (the level root).</summary>
    public Transform? posinit;
    /// <summary>The start: the player's place of the starting grid, where the session puts the spawn point.</summary>
    public Transform? start_Pos;
    /// <summary>The rivals' places of the starting grid, place 1 first (<see cref="StartGrid"/>).</summary>
    public List<Transform> grid = new();
    /// <summary>The map's instant checkpoints in course order (the session's checkpoint skip).</summary>
    public List<CheckpointInstant> Listcheckpoint = new();
    /// <summary>Where the checkpoint skip puts the ball after the last checkpoint.</summary>
    public Transform? pos_Prefinish;
    /// <summary>The level file the copy was built from.</summary>
    public string mapName = "";

    /// <summary>Sets up a built level as a map: markers for the start and the pre-finish point, the instant
    /// checkpoints by number, and a <see cref="Map_Point"/> through start, checkpoints and finish.</summary>
    public static LevelMap Attach(GameObject level, string name)
    {
        var map = level.GetComponent<LevelMap>() ?? level.AddComponent<LevelMap>();
        map.mapName = name;
        map.posinit = level.transform;
        var start = LevelController.FindStart(level);
        var finish = LevelController.FindFinish(level);
        if (start is null) Log.Warning("LevelMap " + name + ": no \"Level Start\"; the map starts at its origin");
        if (finish is null) Log.Warning("LevelMap " + name + ": no \"Level Finish\"");
        var (padWidth, padLength) = PadSize(start);
        Vector3 Place(int place) => start is not null
            ? start.transform.TransformPoint(StartGrid.Local(place, padWidth, padLength, SpawnHeight))
            : level.transform.position;
        var startRotation = start?.transform.rotation ?? Quaternion.Identity;
        map.start_Pos = Marker(level, "start_Pos", Place(0), startRotation);
        map.grid = Enumerable.Range(1, StartGrid.RivalPlaces)
            .Select(i => Marker(level, "grid_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place(i), startRotation)).ToList();

        var checkpoints = Checkpoints(level);
        map.Listcheckpoint = checkpoints.Select(c => c.instant).OfType<CheckpointInstant>().ToList();
        if (finish is not null)
            map.pos_Prefinish = Marker(level, "pos_Prefinish",
                finish.transform.TransformPoint(new Vector3(0f, SpawnHeight, -PrefinishDistance)), finish.transform.rotation);
        // on a map of bonus pads the skip ends short of the pads, so it wins no multiplier by itself
        var pads = level.GetComponentsInChildren<Bonus_Map>(true);
        if (pads.Length > 0 && map.start_Pos is { } from)
        {
            var first = pads.OrderBy(p => Vector3.DistanceSquared(p.transform.position, from.position)).First().transform.position;
            var back = new Vector3(from.position.X - first.X, 0f, from.position.Z - first.Z);
            back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : new Vector3(0f, 0f, -1f);
            map.pos_Prefinish = Marker(level, "pos_Prefinish", first + back * BonusPrefinishDistance + new Vector3(0f, BonusPrefinishHeight, 0f),
                from.rotation);
        }

        var measure = level.GetComponent<Map_Point>() ?? level.AddComponent<Map_Point>();
        var points = new List<Transform?> { map.start_Pos };
        points.AddRange(checkpoints.Select(c => (Transform?)c.at));
        if (finish is not null) points.Add(finish.transform);
        measure.SetPoints(points);
        return map;
    }

    /// <summary>World position of a place of the starting grid: 0 the player's start, 1 to 8 the rivals'.</summary>
    public Vector3 GridPlace(int place)
    {
        var t = place >= 1 && place <= grid.Count ? grid[place - 1] : start_Pos;
        return t is not null && t.IsAlive() ? t.position : transform.position;
    }

    /// <summary>Width and length of the start pad (its slab "cub"); the grid's design pad when it has none.</summary>
    static (float width, float length) PadSize(GameObject? start)
    {
        var slab = start?.transform.Find("cub");
        if (slab is null) return (StartGrid.DesignWidth, StartGrid.DesignLength);
        var s = slab.localScale;
        return (s.X, s.Z);
    }

    static Transform Marker(GameObject level, string name, Vector3 position, Quaternion rotation)
    {
        var t = level.transform.Find(name) ?? new GameObject(name).transform;
        t.SetParent(level.transform, false);
        t.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>The level's checkpoints of both kinds by number (unnumbered ones last, in level order).</summary>
    static List<(int number, Transform at, CheckpointInstant? instant)> Checkpoints(GameObject level)
    {
        var list = new List<(int, Transform, CheckpointInstant?)>();
        foreach (var c in level.GetComponentsInChildren<ControllerCheckpointInstant>(true))
        {
            var trigger = c.checkpointTrigger is not null && c.checkpointTrigger.IsAlive() ? c.checkpointTrigger : null;
            list.Add((c.checkPointNumber, trigger?.transform ?? c.transform, trigger));
        }
        foreach (var c in level.GetComponentsInChildren<ControllerCheckPoint>(true))
            list.Add((c.checkPointNumber, c.triggerBox is not null && c.triggerBox.IsAlive() ? c.triggerBox.transform : c.transform, null));
        if (list.Count == 0)
        {
            // a level already baked
            foreach (var c in level.GetComponentsInChildren<CheckpointInstant>(true)) list.Add((c.checkPointNumber, c.transform, c));
            foreach (var c in level.GetComponentsInChildren<CheckPointOnContact>(true)) list.Add((c.checkPointNumber, c.transform, null));
        }
        return list.Select((c, i) => (c, i)).OrderBy(x => x.c.Item1 < 0 ? int.MaxValue : x.c.Item1).ThenBy(x => x.i).Select(x => x.c).ToList();
    }
}
