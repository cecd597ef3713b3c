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
        FindJumps();
    }

    // ---- jumps ----

    /// <summary>A jump a person sees on the screen: a ramp rising to an edge, a gap, and a floor beyond it in the
    /// ramp's line. <see cref="speed"/> is the speed to roll onto the ramp with (units/s) for the ball to clear the
    /// gap; <see cref="lipSpeed"/> the speed it must leave the lip with.</summary>
    public readonly record struct Jump(Vector3 takeoff, Vector3 landing, Vector3 direction, float speed, float lipSpeed);

    readonly List<Jump> jumps = new();
    readonly Dictionary<int, List<(int to, int jump)>> jumpsFrom = new();

    /// <summary>Every jump the grid found, one per lip cell.</summary>
    public IReadOnlyList<Jump> jumpList => jumps;

    /// <summary>Farthest landing looked for beyond a lip, in cells.</summary>
    const int MaxJumpCells = 14;
    /// <summary>Fastest run-up onto a ramp a jump may ask for (units/s).</summary>
    public const float MaxJumpSpeed = 8.5f;

    /// <summary>Links each lip (a cell whose ground rises to an edge with nothing walkable just beyond it) to the
    /// first floor straight ahead across the gap that the ball reaches from there at a run-up a person makes.</summary>
    void FindJumps()
    {
        float g = MathF.Max(1f, -Physics.gravity.Y);
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                if (float.IsNaN(height[i]) || moving[i]) continue;
                foreach (var (dx, dz) in Straight)
                    if (JumpFrom(x, z, dx, dz, g) is { } found)
                    {
                        if (!jumpsFrom.TryGetValue(i, out var list)) jumpsFrom[i] = list = new();
                        list.Add((found.to, jumps.Count));
                        jumps.Add(found.jump);
                    }
            }
    }

    (int to, Jump jump)? JumpFrom(int x, int z, int dx, int dz, float g)
    {
        // the ground k cells on from the lip along the jump (behind it for k < 0); NaN where none is walkable
        float At(int k) => Walkable(x + k * dx, z + k * dz) ? height[(z + k * dz) * nx + x + k * dx] : float.NaN;
        float h = At(0);
        // a ramp: the ground rises steadily to the lip over the last three cells (a kerb's rim or a bump is shorter)
        float hb = At(-1), hc = At(-2), hd = At(-3);
        if (!(h - hb >= 0.02f && hb - hc >= 0.02f && hc - hd >= 0.02f && h - hd >= 0.12f)) return null;
        float angle = MathF.Atan2(h - hb, Cell);
        if (angle > 40f * MathEx.Deg2Rad) return null;
        // nothing to roll on just beyond it (a lower floor within reach of a drop is no gap)
        if (At(1) > h - 4f) return null;
        for (int k = 2; k <= MaxJumpCells; k++)
        {
            float ha = At(k);
            if (float.IsNaN(ha) || ha < h - 4f) continue;
            int ax = x + k * dx, az = z + k * dz, j = az * nx + ax;
            // a landing: static, not above the lip, with room to run on along the jump
            if (moving[j] || ha > h + 0.25f) return null;
            for (int r = 1; r <= 3; r++)
                if (!(MathF.Abs(At(k + r) - ha) <= 0.35f)) return null;
            // the ball's centre must pass the landing's edge
            float lip = LipSpeed(k * Cell + 0.3f, h - ha, angle, g);
            // the ramp takes speed from the ball on the way up (a rolling ball: 10/7 g per unit of rise)
            float foot = h;
            for (int r = 1; r <= 16; r++)
            {
                float hr = At(-r);
                if (!(hr <= foot + 0.01f)) break;
                foot = hr;
            }
            float run = MathF.Sqrt(lip * lip + 10f / 7f * g * (h - foot));
            if (!(run <= MaxJumpSpeed)) return null;
            var from = Centre(x, z);
            var to = Centre(ax, az);
            return (j, new Jump(new Vector3(from.X, h, from.Y), new Vector3(to.X, ha, to.Y), new Vector3(dx, 0f, dz), run, lip));
        }
        return null;
    }

    /// <summary>The least speed leaving a lip at <paramref name="angle"/> that carries a ball
    /// <paramref name="distance"/> on while it falls <paramref name="drop"/> (negative: rises), with a tenth more for
    /// the air's drag; infinity when no speed up to 20 does.</summary>
    public static float LipSpeed(float distance, float drop, float angle, float g)
    {
        float Range(float v)
        {
            float vy = v * MathF.Sin(angle), d = vy * vy + 2f * g * drop;
            if (d < 0f) return 0f;
            return v * MathF.Cos(angle) * (vy + MathF.Sqrt(d)) / g;
        }
        if (Range(20f) < distance) return float.PositiveInfinity;
        float lo = 0f, hi = 20f;
        for (int n = 0; n < 30; n++)
        {
            float mid = (lo + hi) / 2f;
            if (Range(mid) >= distance) hi = mid; else lo = mid;
        }
        return hi * 1.1f;
    }

    /// <summary>The surface under one cell; a cell on a body that moves or may vanish is marked moving.</summary>
    void Cast(int x, int z)
    {
        var c = Centre(x, z);
        int i = z * nx + x;
        height[i] = float.NaN;
        moving[i] = false;
        float from = top;
        RaycastHit hit;
        // a projectile in flight is no ground: look on below it
        do
        {
            if (!Physics.Raycast(new Vector3(c.X, from, c.Y), -Vector3.UnitY, out hit, depth, ~BallLayerMask, QueryTriggerInteraction.Ignore)) return;
            from = hit.point.Y - 0.01f;
        }
        while (IsProjectile(hit.collider));
        moving[i] = IsMoving(hit.collider);
        if (hit.normal.Y > 0.6f) height[i] = hit.point.Y;
    }

    public static bool IsProjectile(Collider? c) =>
        c is not null && (c.GetComponent<BulletBall>() is not null || c.GetComponent<RollingBall>() is not null);

    public static bool IsMoving(Collider? c) =>
        c is not null && (c.attachedRigidbody is not null || c.gameObject.layer == TerrainDynamicLayer);

    /// <summary>Casts again the cells that were on moving parts and those under <paramref name="regions"/>,
    /// within <paramref name="radius"/> of <paramref name="near"/> (the ground far ahead is cast again as the
    /// ball comes near it), and updates the clearance around them.</summary>
    public void Refresh(IEnumerable<Bounds> regions, Vector3 near, float radius = float.PositiveInfinity)
    {
        var again = new HashSet<int>();
        float r2 = radius * radius;
        bool Near(int i)
        {
            var c = Centre(i % nx, i / nx);
            float dx = c.X - near.X, dz = c.Y - near.Z;
            return dx * dx + dz * dz <= r2;
        }
        for (int i = 0; i < moving.Length; i++) if (moving[i] && Near(i)) again.Add(i);
        foreach (var b in regions)
        {
            var (x0, z0) = CellOf(b.min - new Vector3(Cell, 0, Cell));
            var (x1, z1) = CellOf(b.max + new Vector3(Cell, 0, Cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) again.Add(z * nx + x);
        }
        if (again.Count == 0) return;
        int lx = nx, lz = nz, hx = -1, hz = -1;
        foreach (int i in again)
        {
            Cast(i % nx, i / nx);
            lx = Math.Min(lx, i % nx); hx = Math.Max(hx, i % nx);
            lz = Math.Min(lz, i / nx); hz = Math.Max(hz, i / nx);
        }
        ComputeClearance(lx - ClearanceCap, lz - ClearanceCap, hx + ClearanceCap, hz + ClearanceCap);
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
        return clearance[z * nx + x] * Cell;
    }

    Vector2 Centre(int x, int z) => origin + new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);

    bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < nx && z < nz && !float.IsNaN(height[z * nx + x]);

    (int x, int z) CellOf(Vector3 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - origin.X) / Cell), 0, nx - 1), Math.Clamp((int)MathF.Floor((p.Z - origin.Y) / Cell), 0, nz - 1));

    /// <summary>Clearance is counted up to this many cells; beyond, every cell is as far from an edge.</summary>
    const int ClearanceCap = 8;

    void ComputeClearance() => ComputeClearance(0, 0, nx - 1, nz - 1);

    /// <summary>Cells to the nearest cell that is not walkable (8 neighbours, at most <see cref="ClearanceCap"/>),
    /// for the cells of the box from (x0, z0) to (x1, z1): the edges are looked for up to the cap beyond it.</summary>
    void ComputeClearance(int x0, int z0, int x1, int z1)
    {
        int wx0 = Math.Max(0, x0 - ClearanceCap), wz0 = Math.Max(0, z0 - ClearanceCap);
        int wx1 = Math.Min(nx - 1, x1 + ClearanceCap), wz1 = Math.Min(nz - 1, z1 + ClearanceCap);
        int w = wx1 - wx0 + 1, h = wz1 - wz0 + 1;
        if (w <= 0 || h <= 0) return;
        var local = new int[w * h];
        var q = new Queue<int>();
        for (int z = wz0; z <= wz1; z++)
            for (int x = wx0; x <= wx1; x++)
            {
                int li = (z - wz0) * w + (x - wx0);
                if (float.IsNaN(height[z * nx + x])) { local[li] = 0; q.Enqueue(li); }
                // the grid's border counts as an edge
                else if (x == 0 || z == 0 || x == nx - 1 || z == nz - 1) { local[li] = 1; q.Enqueue(li); }
                else local[li] = ClearanceCap;
            }
        while (q.Count > 0)
        {
            int i = q.Dequeue();
            int x = i % w, z = i / w;
            if (local[i] + 1 >= ClearanceCap) continue;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int ax = x + dx, az = z + dz;
                    if (ax < 0 || az < 0 || ax >= w || az >= h) continue;
                    int j = az * w + ax;
                    if (local[j] > local[i] + 1) { local[j] = local[i] + 1; q.Enqueue(j); }
                }
        }
        for (int z = Math.Max(0, z0); z <= Math.Min(nz - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(nx - 1, x1); x++)
                clearance[z * nx + x] = local[(z - wz0) * w + (x - wx0)];
    }

    /// <summary>A path of surface points from <paramref name="from"/> to <paramref name="to"/>. When the goal
    /// cannot be reached now (a platform is away), the path leads to the reachable point nearest to it, a little
    /// away from the edges, and <paramref name="reached"/> is false. The jumps the path takes, in its order, go to
    /// <paramref name="taken"/>.</summary>
    public List<Vector3> Path(Vector3 from, Vector3 to, out bool reached, List<Jump>? taken = null)
    {
        var (sx, sz) = NearestWalkable(CellOf(from));
        var (tx, tz) = NearestWalkable(CellOf(to));
        int start = sz * nx + sx, goal = tz * nx + tx;
        var cost = new float[nx * nz];
        Array.Fill(cost, float.PositiveInfinity);
        var came = new int[nx * nz];
        Array.Fill(came, -1);
        var via = new int[nx * nz];
        Array.Fill(via, -1);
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
                    via[j] = -1;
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
                via[j] = -1;
                open.Enqueue(j, c + Heuristic(ax, az, tx, tz));
            }
            // across a gap from a ramp's lip
            if (jumpsFrom.TryGetValue(i, out var links))
                foreach (var (j, n) in links)
                {
                    int ax = j % nx, az = j / nx;
                    float c = cost[i] + Math.Abs(ax - x) + Math.Abs(az - z) + 2f + EdgePenalty(clearance[j]);
                    if (c >= cost[j]) continue;
                    cost[j] = c;
                    came[j] = i;
                    via[j] = n;
                    open.Enqueue(j, c + Heuristic(ax, az, tx, tz));
                }
        }
        int end = reached ? goal : best;
        var cells = new List<int>();
        for (int i = end; i >= 0; i = came[i]) { cells.Add(i); if (i == start) break; }
        cells.Reverse();
        if (taken is not null)
        {
            taken.Clear();
            foreach (int i in cells) if (via[i] >= 0) taken.Add(jumps[via[i]]);
        }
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
public sealed class SteeringBot
{
    public float cruiseSpeed = 7f;
    public float turnSpeed = 3.5f;
    /// <summary>Speed on ground less than two units from its edges.</summary>
    public float narrowSpeed = 3f;
    /// <summary>Pixels of finger movement per frame per unit/s of velocity error.</summary>
    public float gain = 7f;
    /// <summary>Frames the bot waits at the start before its first touch (a slow start).</summary>
    public int startDelayFrames;
    /// <summary>Speed (units/s) of a slow weave across the path; 0 rolls straight.</summary>
    public float weave;
    public float weaveFrequency = 0.5f;
    public float weavePhase;
    int frameCount;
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
        // a run taken up after the session's skip passed checkpoints goes on from the one after the last passed
        var numbers = level.GetComponentsInChildren<CheckPointOnContact>().Select(c => c.checkPointNumber)
            .Concat(level.GetComponentsInChildren<CheckpointInstant>().Select(c => c.checkPointNumber)).ToList();
        var passed = level.GetComponentsInChildren<CheckpointInstant>().Where(c => c.isActivated).ToList();
        if (passed.Count > 0)
        {
            int last = passed.Max(c => c.checkPointNumber);
            goal = Math.Min(numbers.Count(n => n <= last), goals.Count - 1);
        }
        movers = level.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && WalkGrid.IsMoving(c) && !WalkGrid.IsProjectile(c)).ToArray();
        hazards = new Hazards(level);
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

    /// <summary>The checkpoints of both kinds in number order, then the finish gate.</summary>
    public static List<(Vector3, Bounds)> Goals(GameObject level)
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
        var gate = level.GetComponentInChildren<LevelGateTrigger>();
        var gb = gate?.GetComponent<Collider>()?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        goals.Add((gb.center, gb));
        return goals;
    }

    /// <summary>How far from the ball the ground under moving parts is cast again every few frames.</summary>
    const float RefreshRadius = 30f;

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
        jumping.Clear();
    }

    readonly JumpPlan jumping = new();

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
            grid.Refresh(movers.Where(c => c.IsAlive() && Horizontal(c.bounds.center - pos).Length() < RefreshRadius + c.bounds.extents.Length())
                .Select(c => c.bounds), pos, RefreshRadius);
            refresh = 5;
            replan = 0;
        }
        if (path is null || --replan <= 0)
        {
            if (path is null || !jumping.inFlight) path = grid.Path(pos, target, out reachable, jumping.ahead);
            if (path.Count == 0) path.Add(target);
            replan = 15;
        }
        var carried = CarrierMotion();
        if (jumping.Desired(pos, Horizontal(ball.rigidbody!.velocity), !ball.isGrounded) is { } jump)
        {
            Push(yawDegrees, jump);
            return;
        }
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
        desired = Dodge(pos, desired);
        Push(yawDegrees, desired + (reachable ? Vector3.Zero : carried));
    }

    // ---- projectiles ----

    readonly Hazards hazards;
    /// <summary>Whether the bot looks out for projectiles at all.</summary>
    public bool dodge = true;
    /// <summary>Seconds ahead that the bot looks for projectiles crossing its way.</summary>
    public float hazardHorizon = 1.6f;
    /// <summary>Room kept between the ball and a projectile, besides their radii.</summary>
    public float hazardMargin = 0.35f;
    /// <summary>How fast the ball is taken to gather or lose speed (units/s²) when its way ahead is foreseen.</summary>
    public float acceleration = 5f;
    const float BallRadius = 0.5f;
    int holdFrames;

    /// <summary>Frames the bot spent holding back for a projectile.</summary>
    public int heldFrames { get; private set; }

    /// <summary>Keeps on when the way ahead stays clear of every projectile in flight and of those the launchers
    /// are about to fire; else holds still where that is clear, or backs off, or, with nowhere clear, goes on.</summary>
    Vector3 Dodge(Vector3 pos, Vector3 desired)
    {
        if (!dodge || !hazards.any) return desired;
        var list = hazards.Foresee(hazardHorizon);
        if (list.Count == 0) return desired;
        var v = Horizontal(ball.rigidbody!.velocity);
        float want = desired.Length();
        float along = want > 0.01f ? Vector3.Dot(v, desired / want) : 0f;
        // the way ahead: along the path, gathering speed from what the ball has towards what is asked
        Vector3 Ahead(float t)
        {
            float s = MathF.Max(along, 0f) * t + 0.5f * acceleration * t * t;
            float top = MathF.Max(want, along);
            float tTop = (top - MathF.Max(along, 0f)) / acceleration;
            if (t > tTop) s = MathF.Max(along, 0f) * tTop + 0.5f * acceleration * tTop * tTop + top * (t - tTop);
            return PointAlong(pos, s);
        }
        // holding: the ball brakes to a stop
        Vector3 Stop(float t)
        {
            float speed = v.Length();
            if (speed < 0.01f) return pos;
            float tStop = speed / acceleration, u = MathF.Min(t, tStop);
            return pos + v / speed * (speed * u - 0.5f * acceleration * u * u);
        }
        // a hold lasts a few frames while it stays clear, so the bot does not dither at the edge of a gap
        if (holdFrames > 0 && --holdFrames > 0 && Clear(list, Stop, pos.Y)) return Hold(Vector3.Zero);
        if (Clear(list, Ahead, pos.Y)) return desired;
        if (Clear(list, Stop, pos.Y)) { holdFrames = 6; return Hold(Vector3.Zero); }
        if (want > 0.01f)
        {
            // backing off the way it came
            var back = -desired / want;
            if (Clear(list, t => Stop(t) + back * (0.5f * acceleration * t * t), pos.Y)) return Hold(back * 3f);
        }
        return desired;

        Vector3 Hold(Vector3 push)
        {
            heldFrames++;
            return push;
        }
    }

    bool Clear(List<Hazards.Shot> list, Func<float, Vector3> at, float height)
    {
        for (float t = 0f; t <= hazardHorizon; t += 0.05f)
        {
            var b = at(t);
            b.Y = height;
            foreach (var h in list)
            {
                if (!h.At(t, out var p)) continue;
                float reach = BallRadius + h.radius + hazardMargin;
                if (Vector3.DistanceSquared(b, p) < reach * reach) return false;
            }
        }
        return true;
    }

    /// <summary>The point of the path <paramref name="distance"/> on from its point nearest the ball.</summary>
    Vector3 PointAlong(Vector3 pos, float distance)
    {
        if (path is null || path.Count == 0) return pos;
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Horizontal(path[i] - pos).LengthSquared();
            if (d < best) { best = d; nearest = i; }
        }
        var at = new Vector3(pos.X, 0f, pos.Z);
        float left = distance;
        for (int i = nearest; i < path.Count; i++)
        {
            var next = Horizontal(path[i]);
            float step = (next - at).Length();
            if (step >= left && step > 1e-5f) return at + (next - at) * (left / step);
            left -= step;
            at = next;
        }
        // past the path's end: straight on towards its last point
        var dir = path.Count > 1 ? Horizontal(path[^1] - path[^2]) : Vector3.Zero;
        return dir.LengthSquared() > 1e-6f ? at + Vector3.Normalize(dir) * left : at;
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

    Vector3 CrossTrack(Vector3 pos) => PathGeometry.CrossTrack(path, pos);

    Vector3 LookAhead(Vector3 pos, float distance) => PathGeometry.LookAhead(path, pos, distance, goals[goal].point);

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>A path of surface points, seen from above (the players' way along it).</summary>
public static class PathGeometry
{
    /// <summary>From <paramref name="pos"/> to the nearest point of the path's line, across the path only.</summary>
    public static Vector3 CrossTrack(IReadOnlyList<Vector3>? path, Vector3 pos)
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

    /// <summary>The first path point at least <paramref name="distance"/> along the path from its point nearest
    /// <paramref name="pos"/>, the last point when the path is shorter, <paramref name="empty"/> without a path.</summary>
    public static Vector3 LookAhead(IReadOnlyList<Vector3>? path, Vector3 pos, float distance, Vector3 empty)
    {
        if (path is null || path.Count == 0) return empty;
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

/// <summary>
/// How a player takes the jumps on its path: once in line with a ramp a few units before its lip, it rolls straight
/// up the ramp a little faster than the jump asks for; in the air it keeps its speed along the jump and steers for
/// the landing's line; on the landing (or after a fall) it plans as before.
/// </summary>
public sealed class JumpPlan
{
    /// <summary>The jumps of the current path, in its order.</summary>
    public readonly List<WalkGrid.Jump> ahead = new();
    WalkGrid.Jump? committed;

    /// <summary>How far before a lip the run-up starts, in units.</summary>
    public float approach = 9f;
    /// <summary>Share of the jump's run-up speed the player goes for, and units/s on top.</summary>
    public float speedFactor = 1.15f, speedExtra = 0.3f;

    /// <summary>Whether the ball is over a gap on a jump (the player does not plan from the air).</summary>
    public bool inFlight { get; private set; }

    public void Clear()
    {
        ahead.Clear();
        committed = null;
        inFlight = false;
    }

    /// <summary>The velocity to go for while a jump is under way (the run-up, the flight), else null.</summary>
    public Vector3? Desired(Vector3 pos, Vector3 vel, bool airborne)
    {
        if (committed is { } c)
        {
            float past = Vector3.Dot(Horizontal(pos - c.landing), c.direction);
            float toLip = Vector3.Dot(Horizontal(c.takeoff - pos), c.direction);
            if (airborne && pos.Y > c.landing.Y - 1.5f && past < 4f)
            {
                inFlight = true;
                float along = MathF.Max(Vector3.Dot(vel, c.direction), c.lipSpeed);
                return c.direction * along - Across(pos - c.landing, c.direction) * 2f;
            }
            if (inFlight || airborne || toLip > approach + 2f || Across(pos - c.takeoff, c.direction).Length() > 2.5f)
            {
                committed = null;
                inFlight = false;
            }
        }
        if (committed is null)
            foreach (var j in ahead)
            {
                float toLip = Vector3.Dot(Horizontal(j.takeoff - pos), j.direction);
                if (toLip > -0.5f && toLip < approach && Across(pos - j.takeoff, j.direction).Length() < 1.5f)
                {
                    committed = j;
                    break;
                }
            }
        if (committed is not { } r) return null;
        return r.direction * (r.speed * speedFactor + speedExtra) - Across(pos - r.takeoff, r.direction) * 2.5f;
    }

    /// <summary>The part of <paramref name="v"/> across <paramref name="direction"/>, seen from above.</summary>
    static Vector3 Across(Vector3 v, Vector3 direction)
    {
        var h = Horizontal(v);
        return h - direction * Vector3.Dot(h, direction);
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// The projectiles of a level's launchers as the bot foresees them: those in flight, running on at their velocity
/// to the end of their rail, and the next shots each launcher's schedule holds, from where it fires them.
/// </summary>
public sealed class Hazards
{
    /// <summary>A projectile from <see cref="from"/> seconds on (0: now) at <see cref="start"/>, moving at
    /// <see cref="velocity"/> until <see cref="until"/>.</summary>
    public readonly record struct Shot(Vector3 start, Vector3 velocity, float radius, float from, float until)
    {
        public bool At(float t, out Vector3 p)
        {
            p = start + velocity * (t - from);
            return t >= from && t <= until;
        }
    }

    /// <summary>Radius taken for a projectile not yet seen.</summary>
    const float UnseenRadius = 0.7f;
    /// <summary>How long a rolling ball takes to leave its chute, and how fast it rolls out.</summary>
    const float ChuteTime = 0.35f, ChuteLength = 1.1f, RollOut = 2f;

    readonly GameObject level;
    readonly RollingBallSpawner[] chutes;
    readonly BulletBallSpawner2[] lanes;
    readonly ControllerBulletBallSpawner[] shooters;

    public Hazards(GameObject level)
    {
        this.level = level;
        chutes = level.GetComponentsInChildren<RollingBallSpawner>();
        lanes = level.GetComponentsInChildren<BulletBallSpawner2>();
        shooters = level.GetComponentsInChildren<ControllerBulletBallSpawner>();
    }

    public bool any => chutes.Length + lanes.Length + shooters.Length > 0;

    static float Radius(Component c) => c.GetComponent<SphereCollider>() is { } s ? s.radius * c.transform.lossyScale.X : UnseenRadius;

    /// <summary>Seconds from now to a launcher's next shot and the one after, by its public schedule.</summary>
    static IEnumerable<float> Next(bool active, bool init, bool running, float startTime, float delay, float last, float next, float interval, bool firstAtStart)
    {
        if (!active || init) yield break;
        float now = Time.time;
        float t = running ? last + next - now : startTime + delay - now + (firstAtStart ? 0f : interval);
        yield return MathF.Max(t, 0f);
        yield return MathF.Max(t, 0f) + interval;
    }

    public List<Shot> Foresee(float horizon)
    {
        var list = new List<Shot>();
        foreach (var b in level.GetComponentsInChildren<BulletBall>())
        {
            if (!b.isAlive || b.speed <= 0f) continue;
            list.Add(new Shot(b.transform.position, b.direction * b.speed, Radius(b), 0f, MathF.Max(0f, b.distanceTotal - b.distanceCurrent) / b.speed));
        }
        foreach (var r in level.GetComponentsInChildren<RollingBall>())
        {
            var rb = r.rigidbody;
            if (rb is null || !rb.IsAlive()) continue;
            var v = rb.isKinematic ? r.transform.forward * RollOut : rb.velocity;
            list.Add(new Shot(r.transform.position, v, Radius(r), 0f, horizon));
        }
        foreach (var c in chutes)
            foreach (var t in Next(c.isActive, c.init, c.running, c.startTime, c.delay, c.lastIntervalTime, c.nextDuration, c.interval, true))
            {
                if (t > horizon) continue;
                var fwd = c.transform.forward;
                list.Add(new Shot(c.transform.position + fwd * ChuteLength, fwd * RollOut, UnseenRadius, t + ChuteTime, horizon));
            }
        foreach (var l in lanes)
            foreach (var t in Next(l.isActive, l.init, l.running, l.startTime, l.delay, l.lastIntervalTime, l.nextDuration, l.interval, true))
            {
                float length = Vector3.Distance(l.bulletStart, l.bulletEnd);
                if (t > horizon || length < 1e-4f || l.bulletSpeed <= 0f) continue;
                var dir = (l.bulletEnd - l.bulletStart) / length;
                list.Add(new Shot(l.bulletStart, dir * l.bulletSpeed, UnseenRadius, t, t + length / l.bulletSpeed));
            }
        foreach (var g in shooters)
            foreach (var t in Next(g.isActive, g.init, g.running, g.startTime, g.delay, g.lastIntervalTime, g.nextDuration, g.interval, false))
            {
                if (t > horizon || g.bulletSpeed <= 0f) continue;
                list.Add(new Shot(g.transform.position, g.transform.forward * g.bulletSpeed, UnseenRadius, t, t + g.bulletRange / g.bulletSpeed));
            }
        return list;
    }
}
