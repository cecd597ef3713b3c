using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.RecordGen;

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

    readonly bool[] moving;
    readonly float top, depth;
    const int TerrainDynamicLayer = 9;

    public WalkGrid(Bounds area)
    {
        origin = new Vector2(area.min.X, area.min.Z);
        nx = Math.Max(1, (int)MathF.Ceiling(area.size.X / Cell));
        nz = Math.Max(1, (int)MathF.Ceiling(area.size.Z / Cell));
        height = new float[nx * nz];
        clearance = new int[nx * nz];
        moving = new bool[nx * nz];
        top = area.max.Y + 5f;
        depth = area.size.Y + 60f;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++) Cast(x, z);
        ComputeClearance();
    }

    /// <summary>The surface under one cell; a cell on a body that moves or may vanish is marked moving.</summary>
    void Cast(int x, int z)
    {
        var c = Centre(x, z);
        int i = z * nx + x;
        height[i] = float.NaN;
        moving[i] = false;
        if (!Physics.Raycast(new Vector3(c.X, top, c.Y), -Vector3.UnitY, out var hit, depth, ~BallLayerMask, QueryTriggerInteraction.Ignore)) return;
        moving[i] = IsMoving(hit.collider);
        if (hit.normal.Y > 0.6f) height[i] = hit.point.Y;
    }

    public static bool IsMoving(Collider? c) =>
        c is not null && (c.attachedRigidbody is not null || c.gameObject.layer == TerrainDynamicLayer);

    /// <summary>Casts again the cells that were on moving parts and those under <paramref name="regions"/>.</summary>
    public void Refresh(IEnumerable<Bounds> regions)
    {
        var again = new HashSet<int>();
        for (int i = 0; i < moving.Length; i++) if (moving[i]) again.Add(i);
        foreach (var b in regions)
        {
            var (x0, z0) = CellOf(b.min - new Vector3(Cell, 0, Cell));
            var (x1, z1) = CellOf(b.max + new Vector3(Cell, 0, Cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) again.Add(z * nx + x);
        }
        foreach (int i in again) Cast(i % nx, i / nx);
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

    /// <summary>Height, clearance (cells) and the moving mark of the cell under a point (for failure messages).</summary>
    public string Describe(Vector3 p)
    {
        var (x, z) = CellOf(p);
        int i = z * nx + x;
        var c = Centre(x, z);
        return FormattableString.Invariant($"cell ({c.X:F2}, {c.Y:F2}) h {height[i]:F2} clear {clearance[i]} moving {moving[i]}");
    }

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

    /// <summary>A path of surface points from <paramref name="from"/> to <paramref name="to"/>. When the goal
    /// cannot be reached now (a platform is away), the path leads to the reachable point nearest to it, a little
    /// away from the edges, and <paramref name="reached"/> is false.</summary>
    public List<Vector3> Path(Vector3 from, Vector3 to, out bool reached)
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
        int best = start;
        float bestScore = float.PositiveInfinity;
        reached = false;
        while (open.TryDequeue(out int i, out float pri))
        {
            if (i == goal) { reached = true; break; }
            int x = i % nx, z = i / nx;
            if (pri > cost[i] + Heuristic(x, z, tx, tz) + 1e-3f) continue;
            float score = Heuristic(x, z, tx, tz) + (clearance[i] < 3 ? 6f : 0f);
            if (score < bestScore) { bestScore = score; best = i; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int ax = x + dx, az = z + dz;
                    if (!Walkable(ax, az)) continue;
                    int j = az * nx + ax;
                    float rise = height[j] - height[i];
                    if (rise > 0.45f || rise < -4f) continue;
                    float step = (dx != 0 && dz != 0 ? 1.4142f : 1f) * (1f + EdgePenalty(clearance[j]));
                    float c = cost[i] + step;
                    if (c >= cost[j]) continue;
                    cost[j] = c;
                    came[j] = i;
                    open.Enqueue(j, c + Heuristic(ax, az, tx, tz));
                }
            // a ball rolls over a crack of one cell (the joints between pieces)
            foreach (var (dx, dz) in Straight)
            {
                int mx = x + dx, mz = z + dz, ax = x + 2 * dx, az = z + 2 * dz;
                if (Walkable(mx, mz) || !Walkable(ax, az)) continue;
                int j = az * nx + ax;
                float rise = height[j] - height[i];
                if (rise > 0.6f || rise < -1f) continue;
                float c = cost[i] + 2f * (1f + EdgePenalty(clearance[j])) + 1f;
                if (c >= cost[j]) continue;
                cost[j] = c;
                came[j] = i;
                open.Enqueue(j, c + Heuristic(ax, az, tx, tz));
            }
        }
        int end = reached ? goal : best;
        var cells = new List<int>();
        for (int i = end; i >= 0; i = came[i]) { cells.Add(i); if (i == start) break; }
        cells.Reverse();
        return cells.Select(i => { var c = Centre(i % nx, i / nx); return new Vector3(c.X, height[i], c.Y); }).ToList();
    }

    static readonly (int, int)[] Straight = { (1, 0), (-1, 0), (0, 1), (0, -1) };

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
public sealed class RaceBot
{
    public float cruiseSpeed = 7f;
    public float turnSpeed = 3.5f;
    /// <summary>Speed on ground less than two units from its edges.</summary>
    public float narrowSpeed = 3f;
    /// <summary>Pixels of finger movement per frame per unit/s of velocity error.</summary>
    public float gain = 7f;
    public float maxPixels = 30f;
    /// <summary>Frames the bot waits at the start before its first touch (a slow start).</summary>
    public int startDelayFrames;
    /// <summary>Speed (units/s) of a slow weave across the path; 0 rolls straight.</summary>
    public float weave;
    public float weaveFrequency = 0.5f;
    public float weavePhase;
    int frameCount;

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

    public RaceBot(InputSimulator input, BallBehaviour ball, GameObject level)
    {
        this.input = input;
        this.ball = ball;
        grid = new WalkGrid(WalkGrid.AreaOf(level));
        goals = Goals(level);
        movers = level.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && WalkGrid.IsMoving(c)).ToArray();
        BallBehaviour.BallResumedEvent += OnResumed;
        GameSession.CheckpointActivatedEvent += OnCheckpoint;
    }

    public void Detach()
    {
        BallBehaviour.BallResumedEvent -= OnResumed;
        GameSession.CheckpointActivatedEvent -= OnCheckpoint;
        if (down) input.EndTouch(0);
        down = false;
    }

    public int walkableCells => grid.walkableCount;

    /// <summary>The checkpoints of both kinds in number order, then the finish gate.</summary>
    static List<(Vector3, Bounds)> Goals(GameObject level)
    {
        var list = new List<(int, Vector3, Bounds)>();
        foreach (var cp in level.GetComponentsInChildren<CheckPointOnContact>())
        {
            var b = cp.GetComponent<Collider>()!.bounds;
            list.Add((cp.checkPointNumber, b.center, b));
        }
        foreach (var cp in level.GetComponentsInChildren<CheckpointInstant>())
        {
            var c = cp.GetComponent<Collider>();
            var b = c is not null ? c.bounds : new Bounds(cp.transform.position, new Vector3(6f, 3f, 6f));
            list.Add((cp.checkPointNumber, b.center, b));
        }
        var goals = list.OrderBy(g => g.Item1).Select(g => (g.Item2, g.Item3)).ToList();
        return WithGate(level, goals);
    }

    static List<(Vector3, Bounds)> WithGate(GameObject level, List<(Vector3, Bounds)> list)
    {
        var gate = level.GetComponentInChildren<LevelGateTrigger>();
        var gb = gate?.GetComponent<Collider>()?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        list.Add((gb.center, gb));
        return list;
    }

    /// <summary>The level's colliders that move or may vanish; the grid under them is cast again often.</summary>
    readonly Collider[] movers;
    int refresh;
    bool reachable = true;
    Rigidbody? carrier;
    Vector3 carrierLast;

    /// <summary>Whether the current goal can be reached now (false while the bot waits for a platform).</summary>
    public bool goalReachable => reachable;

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
        frameCount++;
        if (startDelayFrames > 0) { startDelayFrames--; return; }
        var pos = BallPosition;
        var (target, zone) = goals[goal];
        var flat = new Vector3(pos.X, zone.center.Y, pos.Z);
        if (goal < goals.Count - 1 && zone.Contains(flat)) { goal++; path = null; (target, zone) = goals[goal]; }

        if (movers.Length > 0 && --refresh <= 0)
        {
            grid.Refresh(movers.Where(c => c.IsAlive()).Select(c => c.bounds));
            refresh = 5;
            replan = 0;
        }
        if (path is null || --replan <= 0)
        {
            path = grid.Path(pos, target, out reachable);
            if (path.Count == 0) path.Add(target);
            replan = 15;
        }
        var carried = CarrierMotion();
        // while the goal is cut off (a platform is away) the bot goes to the reachable point nearest to it and
        // waits there, riding along when that point is on a moving platform
        var end = reachable ? target : path[^1];
        if (!reachable && Horizontal(end - pos).Length() < 1.5f)
        {
            var hold = Horizontal(end - pos) * 1.5f;
            Push(yawDegrees, carried + hold);
            return;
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
        float remaining = Horizontal(end - pos).Length();
        if (goal == goals.Count - 1 && reachable) speed = MathF.Max(speed, 4f);
        // narrow ground (rails, bridges): slower, and pulled back onto the path's line
        float room = MathF.Min(grid.ClearanceAt(pos), grid.ClearanceAt(aim));
        if (room < 2f) speed = MathF.Min(speed, narrowSpeed);
        var desired = toAim.Length() > 0.05f ? Vector3.Normalize(toAim) * MathF.Min(speed, 1.5f + remaining) : Vector3.Zero;
        var offLine = CrossTrack(pos);
        if (room < 2f) desired += offLine * 2.5f;
        if (weave > 0f && room >= 2f && toAim.Length() > 0.05f)
        {
            var across = Vector3.Normalize(new Vector3(toAim.Z, 0f, -toAim.X));
            desired += across * weave * MathF.Sin(frameCount / 60f * weaveFrequency * MathF.Tau + weavePhase);
        }
        Push(yawDegrees, desired + (reachable ? Vector3.Zero : carried));
    }

    /// <summary>Moves the finger so the ball's velocity goes towards <paramref name="desired"/>.</summary>
    void Push(float yawDegrees, Vector3 desired)
    {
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

    /// <summary>How fast the body the ball rests on travels (a shuttling platform; zero on the ground and on a belt,
    /// which stays in place).</summary>
    Vector3 CarrierMotion()
    {
        Rigidbody? under = null;
        foreach (var c in ball.currentContacts)
            if (c is not null && c.IsAlive() && c.attachedRigidbody is { } rb && rb != ball.rigidbody) { under = rb; break; }
        if (under is null || !under.IsAlive()) { carrier = null; return Vector3.Zero; }
        var p = under.position;
        Vector3 v = Vector3.Zero;
        if (carrier == under && Time.deltaTime > 0f) v = Horizontal(p - carrierLast) / Time.deltaTime;
        carrier = under;
        carrierLast = p;
        return v.Length() < 20f ? v : Vector3.Zero;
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
