using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The player's ball's contact shadow: keeps a <see cref="ShadowCam"/> straight above the ball and its shadow
/// plane on the ground below, so the captured silhouette lies under the ball and shows how high it flies. With
/// the ball hidden or no ground within reach the capture stops and the plane is hidden.
/// </summary>
public class BallShadow : Component
{
    public Transform? ball;
    public ShadowCam? capture;
    public GameObject? plane;
    /// <summary>Layers that count as ground.</summary>
    public int groundLayers;
    /// <summary>How far below the ball the ground is looked for.</summary>
    public float reach = 40f;
    /// <summary>The shadow's strength on the ground right under the ball; it fades with height down to half.</summary>
    public float strength = 0.5f;
    public Material? planeMaterial;

    protected override void LateUpdate()
    {
        bool shown = Place();
        if (capture is not null && capture.IsAlive() && capture.gameObject.activeSelf != shown) capture.gameObject.SetActive(shown);
        if (!shown && plane is not null && plane.IsAlive() && plane.activeSelf) plane.SetActive(false);
    }

    bool Place()
    {
        if (ball is null || !ball.IsAlive() || !ball.gameObject.activeInHierarchy || capture is null || plane is null) return false;
        var renderer = ball.gameObject.GetComponent<Renderer>();
        if (renderer is not null && !renderer.enabled) return false;
        var at = ball.position;
        if (!Physics.Raycast(at, -Vector3.UnitY, out var hit, reach, groundLayers, QueryTriggerInteraction.Ignore)) return false;
        var up = hit.normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        var onGround = MathEx.FromToRotation(Vector3.UnitY, up);
        plane.transform.SetPositionAndRotation(hit.point + up * 0.02f, onGround);
        // the capture looks down the ground's normal from above the ball; its picture is centred on the ball
        capture.transform.SetPositionAndRotation(at + up * 4f, MathEx.LookRotation(-up, Vector3.Transform(Vector3.UnitZ, onGround)));
        if (planeMaterial is not null)
        {
            float height = MathF.Max(0f, hit.distance - CoreTemplates.BallRadius);
            var c = planeMaterial.color;
            planeMaterial.color = new Color(c.r, c.g, c.b, strength * (1f - 0.5f * Math.Clamp(height / 8f, 0f, 1f)));
        }
        return true;
    }
}
