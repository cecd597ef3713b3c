using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// How far along the course each race entry is: the course is the line through the reference points (start,
/// checkpoints, finish); a position's progress is the path length up to the segment nearest to it plus its
/// projection onto that segment. It never falls as a ball moves on along the course and reaches
/// <see cref="Pos_FInish"/>, the course length, at the finish.
/// </summary>
public class Map_Point : Singleton<Map_Point>
{
    public List<Transform?> points = new();
    [NonSerialized] public List<Vector3> positionValues = new();
    [NonSerialized] public List<float> progressValues = new();
    /// <summary>One progress value per measured race entry.</summary>
    [NonSerialized] public List<float> ListBall = new();
    /// <summary>The progress bar's full value: the course length.</summary>
    [NonSerialized] public float Pos_FInish;
    /// <summary>The race entries measured; the replay controller's list when not set.</summary>
    [NonSerialized] public List<GameRecorderPlayer>? entries;

    protected override void Awake() => TakePositions();

    public void SetPoints(IEnumerable<Transform?> reference)
    {
        points = reference.ToList();
        TakePositions();
    }

    /// <summary>Takes the reference points' world positions and their path lengths.</summary>
    public void TakePositions()
    {
        positionValues = points.Where(p => p is not null && p.IsAlive()).Select(p => p!.position).ToList();
        progressValues = new List<float>(positionValues.Count);
        float sum = 0f;
        for (int i = 0; i < positionValues.Count; i++)
        {
            if (i > 0) sum += Vector3.Distance(positionValues[i - 1], positionValues[i]);
            progressValues.Add(sum);
        }
        Pos_FInish = sum;
    }

    protected override void Update()
    {
        if (Game.gameState != GameState.Playing) return;
        var list = entries ?? TutorialRecordControl.Existing?.gameRecorderPlayer;
        if (list is null) return;
        while (ListBall.Count < list.Count) ListBall.Add(0f);
        for (int k = 0; k < list.Count; k++)
        {
            var e = list[k];
            if (e is null || !e.IsAlive()) continue;
            float p = GetCurrentProgress(e.BallPosition);
            e.Process = p;
            ListBall[k] = p;
        }
    }

    /// <summary>The progress of a world position; 0 without at least two reference points.</summary>
    public float GetCurrentProgress(Vector3 ballPosition)
    {
        if (positionValues.Count < 2) return 0f;
        var (a, b) = Get2ClosestPoints(ballPosition);
        var pa = positionValues[a];
        var ab = positionValues[b] - pa;
        float len = ab.Length();
        if (len < 1e-5f) return progressValues[a];
        float along = Math.Clamp(Vector3.Dot(ballPosition - pa, ab / len), 0f, len);
        return progressValues[a] + along;
    }

    /// <summary>The segment (a, a + 1) nearest to a position; of equal distances the later one.</summary>
    public (int a, int b) Get2ClosestPoints(Vector3 position)
    {
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i + 1 < positionValues.Count; i++)
        {
            var pa = positionValues[i];
            var ab = positionValues[i + 1] - pa;
            float l2 = ab.LengthSquared();
            float t = l2 > 1e-10f ? Math.Clamp(Vector3.Dot(position - pa, ab) / l2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(position, pa + ab * t);
            if (d <= bestD) { bestD = d; best = i; }
        }
        return (best, best + 1);
    }
}
