using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>
/// The walkable surface of a level seen from above: a grid of cells, each with the height of the highest
/// walkable surface under its centre (a downward ray through the physics scene) and its distance to the nearest
/// edge. Paths run over walkable cells, stepping down freely and up by little, and keep away from the edges.
/// </summary>
public sealed class WalkGrid
{
    public const float Cell = 0.5f;
    readonly Vector2 origin;
    readonly int nx, nz;
    readonly float[] height;
    readonly int[] clearance;

    const int BallLayerMask = 1 << 8;

    public WalkGrid(Bounds area)
    {
        origin = new Vector2(area.min.X, area.min.Z);
        nx = Math.Max(1, (int)MathF.Ceiling(area.size.X / Cell));
        nz = Math.Max(1, (int)MathF.Ceiling(area.size.Z / Cell));
        height = new float[nx * nz];
        clearance = new int[nx * nz];
        float top = area.max.Y + 5f;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                var c = Centre(x, z);
                float h = float.NaN;
                if (Physics.Raycast(new Vector3(c.X, top, c.Y), -Vector3.UnitY, out var hit, area.size.Y + 60f, ~BallLayerMask, QueryTriggerInteraction.Ignore)
                    && hit.normal.Y > 0.6f)
                    h = hit.point.Y;
                height[z * nx + x] = h;
            }
        ComputeClearance();
    }

    /// <summary>The area covered by the colliders under a level root, widened a little.</summary>
    public static Bounds AreaOf(GameObject level)
    {
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var c in level.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            var b = c.bounds;
            lo = Vector3.Min(lo, b.min);
            hi = Vector3.Max(hi, b.max);
        }
        if (!lo.IsFinite()) return new Bounds(Vector3.Zero, Vector3.One);
        var pad = new Vector3(2f, 1f, 2f);
        return new Bounds((lo + hi) * 0.5f, hi - lo + 2 * pad);
    }

    public int walkableCount => height.Count(h => !float.IsNaN(h));

    /// <summary>Distance in units from the cell under a point to the nearest edge (0 off the surface).</summary>
    public float ClearanceAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        int c = clearance[z * nx + x];
        return c == int.MaxValue ? 100f : c * Cell;
    }

    Vector2 Centre(int x, int z) => origin + new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);

    bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < nx && z < nz && !float.IsNaN(height[z * nx + x]);

    (int x, int z) CellOf(Vector3 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - origin.X) / Cell), 0, nx - 1), Math.Clamp((int)MathF.Floor((p.Z - origin.Y) / Cell), 0, nz - 1));

    /// <summary>Cells to the nearest cell that is not walkable (8 neighbours).</summary>
    void ComputeClearance()
    {
        var q = new Queue<int>();
        for (int i = 0; i < clearance.Length; i++)
        {
            if (float.IsNaN(height[i])) { clearance[i] = 0; q.Enqueue(i); }
            else clearance[i] = int.MaxValue;
        }
        // the grid's border counts as an edge
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                if ((x == 0 || z == 0 || x == nx - 1 || z == nz - 1) && clearance[z * nx + x] > 1) { clearance[z * nx + x] = 1; q.Enqueue(z * nx + x); }
        while (q.Count > 0)
        {
            int i = q.Dequeue();
            int x = i % nx, z = i / nx;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int ax = x + dx, az = z + dz;
                    if (ax < 0 || az < 0 || ax >= nx || az >= nz) continue;
                    int j = az * nx + ax;
                    if (clearance[j] > clearance[i] + 1) { clearance[j] = clearance[i] + 1; q.Enqueue(j); }
                }
        }
    }

    /// <summary>A path of surface points from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public List<Vector3>? Path(Vector3 from, Vector3 to)
    {
        var (sx, sz) = NearestWalkable(CellOf(from));
        var (tx, tz) = NearestWalkable(CellOf(to));
        int start = sz * nx + sx, goal = tz * nx + tx;
        var cost = new float[nx * nz];
        Array.Fill(cost, float.PositiveInfinity);
        var came = new int[nx * nz];
        Array.Fill(came, -1);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0f;
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out int i, out float pri))
        {
            if (i == goal) break;
            int x = i % nx, z = i / nx;
            if (pri > cost[i] + Heuristic(x, z, tx, tz) + 1e-3f) continue;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int ax = x + dx, az = z + dz;
                    if (!Walkable(ax, az)) continue;
                    int j = az * nx + ax;
                    float rise = height[j] - height[i];
                    if (rise > 0.35f || rise < -4f) continue;
                    float step = (dx != 0 && dz != 0 ? 1.4142f : 1f) * (1f + EdgePenalty(clearance[j]));
                    float c = cost[i] + step;
                    if (c >= cost[j]) continue;
                    cost[j] = c;
                    came[j] = i;
                    open.Enqueue(j, c + Heuristic(ax, az, tx, tz));
                }
        }
        if (came[goal] < 0 && goal != start) return null;
        var cells = new List<int>();
        for (int i = goal; i >= 0; i = came[i]) { cells.Add(i); if (i == start) break; }
        cells.Reverse();
        return cells.Select(i => { var c = Centre(i % nx, i / nx); return new Vector3(c.X, height[i], c.Y); }).ToList();
    }

    /// <summary>Cells within a unit of an edge cost far more; the middle of a floor costs nothing extra.</summary>
    static float EdgePenalty(int clearanceCells) => clearanceCells switch { <= 1 => 40f, 2 => 12f, 3 => 3f, 4 => 0.8f, _ => 0f };

    static float Heuristic(int x, int z, int tx, int tz)
    {
        float dx = MathF.Abs(x - tx), dz = MathF.Abs(z - tz);
        return MathF.Max(dx, dz) + 0.4142f * MathF.Min(dx, dz);
    }

    (int, int) NearestWalkable((int x, int z) c)
    {
        if (Walkable(c.x, c.z)) return c;
        for (int r = 1; r < Math.Max(nx, nz); r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) == r && Walkable(c.x + dx, c.z + dz)) return (c.x + dx, c.z + dz);
        return c;
    }
}

/// <summary>
/// A player made of code: it holds one finger on the screen and moves it every frame through the engine's input
/// simulator, so the swipe takes the game's own touch path (touch poller, event hub, ball). It aims at the next
/// checkpoint and then the finish gate along a path over the level's floor, asking for a speed that drops before
/// turns, and turns the difference between that velocity and the ball's into a finger movement in the camera's
/// frame (up the screen is the camera's forward, right is its right).
/// </summary>
public sealed class SteeringBot
{
    public float cruiseSpeed = 7f;
    public float turnSpeed = 3.5f;
    /// <summary>Speed on ground less than two units from its edges.</summary>
    public float narrowSpeed = 3f;
    /// <summary>Pixels of finger movement per frame per unit/s of velocity error.</summary>
    public float gain = 7f;
    public float maxPixels = 30f;

    readonly InputSimulator input;
    readonly BallBehaviour ball;
    readonly WalkGrid grid;
    readonly List<(Vector3 point, Bounds zone)> goals;
    int goal;
    int replan;
    List<Vector3>? path;
    Vector2 finger;
    bool down;
    bool lift;

    public int goalIndex => goal;
    public int goalCount => goals.Count;
    public IReadOnlyList<Vector3>? currentPath => path;

    public SteeringBot(InputSimulator input, BallBehaviour ball, GameObject level)
    {
        this.input = input;
        this.ball = ball;
        grid = new WalkGrid(WalkGrid.AreaOf(level));
        goals = Goals(level);
        BallBehaviour.BallResumedEvent += OnResumed;
        Game.CheckpointActivatedEvent += OnCheckpoint;
    }

    public void Detach()
    {
        BallBehaviour.BallResumedEvent -= OnResumed;
        Game.CheckpointActivatedEvent -= OnCheckpoint;
        if (down) input.EndTouch(0);
        down = false;
    }

    public int walkableCells => grid.walkableCount;

    /// <summary>The checkpoints in number order, then the finish gate.</summary>
    static List<(Vector3, Bounds)> Goals(GameObject level)
    {
        var list = new List<(Vector3, Bounds)>();
        foreach (var cp in level.GetComponentsInChildren<CheckPointOnContact>().OrderBy(c => c.checkPointNumber))
        {
            var b = cp.GetComponent<Collider>()!.bounds;
            list.Add((b.center, b));
        }
        var gate = level.GetComponentInChildren<LevelGateTrigger>();
        var gb = gate?.GetComponent<Collider>()?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        list.Add((gb.center, gb));
        return list;
    }

    int activated;

    void OnCheckpoint(int number) => activated = Math.Max(activated, number);

    /// <summary>After a respawn the ball takes touches again from a fresh touch; the goal is the one after the last
    /// activated checkpoint.</summary>
    void OnResumed()
    {
        lift = true;
        goal = Math.Min(activated, goals.Count - 1);
        path = null;
    }

    Vector3 BallPosition => ball.rigidbody!.position;

    /// <summary>One frame of play; call it before each engine frame.</summary>
    public void Frame(float yawDegrees)
    {
        var pos = BallPosition;
        var (target, zone) = goals[goal];
        var flat = new Vector3(pos.X, zone.center.Y, pos.Z);
        if (goal < goals.Count - 1 && zone.Contains(flat)) { goal++; path = null; (target, zone) = goals[goal]; }

        if (path is null || --replan <= 0)
        {
            path = grid.Path(pos, target) ?? new List<Vector3> { target };
            replan = 15;
        }

        var aim = LookAhead(pos, 2.5f);
        var far = LookAhead(pos, 7f);
        var toAim = Horizontal(aim - pos);
        var toFar = Horizontal(far - pos);
        float speed = cruiseSpeed;
        if (toAim.Length() > 0.01f && toFar.Length() > 0.01f)
        {
            float turn = MathEx.Angle(toAim, toFar);
            if (turn > 30f) speed = turnSpeed;
        }
        float remaining = Horizontal(target - pos).Length();
        if (goal == goals.Count - 1) speed = MathF.Max(speed, 4f);
        // narrow ground (rails, bridges): slower, and pulled back onto the path's line
        float room = MathF.Min(grid.ClearanceAt(pos), grid.ClearanceAt(aim));
        if (room < 2f) speed = MathF.Min(speed, narrowSpeed);
        var desired = toAim.Length() > 0.05f ? Vector3.Normalize(toAim) * MathF.Min(speed, 1.5f + remaining) : Vector3.Zero;
        var offLine = CrossTrack(pos);
        if (room < 2f) desired += offLine * 2.5f;
        var velocity = Horizontal(ball.rigidbody!.velocity);
        var error = desired - velocity;

        float yaw = yawDegrees * MathEx.Deg2Rad;
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var move = new Vector2(Vector3.Dot(error, right), Vector3.Dot(error, fwd)) * gain;
        if (move.Length() > maxPixels) move = Vector2.Normalize(move) * maxPixels;
        // below four pixels a step barely pushes a ball at rest; hold still instead
        if (move.Length() < 4f) move = Vector2.Zero;

        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        if (lift && down)
        {
            input.EndTouch(0);
            down = false;
            lift = false;
            return;
        }
        lift = false;
        if (!down)
        {
            finger = centre;
            input.BeginTouch(0, finger);
            down = true;
            return;
        }
        finger += move;
        if (Vector2.Distance(finger, centre) > 260f)
        {
            input.EndTouch(0);
            down = false;
            return;
        }
        input.MoveTouch(0, finger);
    }

    /// <summary>From the ball to the nearest point of the path's line, across the path only.</summary>
    Vector3 CrossTrack(Vector3 pos)
    {
        if (path is null || path.Count < 2) return Vector3.Zero;
        var best = Vector3.Zero;
        float bestD = float.PositiveInfinity;
        var p = Horizontal(pos);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = Horizontal(path[i]);
            var ab = Horizontal(path[i + 1]) - a;
            float l2 = ab.LengthSquared();
            float t = l2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = (q - p).LengthSquared();
            if (d < bestD) { bestD = d; best = q - p; }
        }
        return best;
    }

    Vector3 LookAhead(Vector3 pos, float distance)
    {
        if (path is null || path.Count == 0) return goals[goal].point;
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Horizontal(path[i] - pos).LengthSquared();
            if (d < best) { best = d; nearest = i; }
        }
        float walked = 0f;
        for (int i = nearest; i + 1 < path.Count; i++)
        {
            walked += Horizontal(path[i + 1] - path[i]).Length();
            if (walked >= distance) return path[i + 1];
        }
        return path[^1];
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
