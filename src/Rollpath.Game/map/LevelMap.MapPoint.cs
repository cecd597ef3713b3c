using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>How far along the course each race entry is.</summary>
public class Map_Point : Singleton<Map_Point>
{
    public List<Transform?> points = new();
    public List<Vector3> positionValues = new();
    public List<float> progressValues = new();
    /// <summary>One progress value per tracked race entry.</summary>
    public List<float> ListBall = new();
    /// <summary>The progress bar's full value.</summary>
    public float Pos_FInish;

    public float GetCurrentProgress(Vector3 ballPosition) => 0f;
}
