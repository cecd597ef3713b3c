/*
 * Checks the labels that float over world points. A ScreenLabel projects its target plus offset
 * through the camera each frame, places itself there, and hides when the point is out of view or
 * its target is inactive. LabelDepthOrder, put on the shared area, orders the labels by distance
 * and lifts one that would cover a nearer one. Most tests build a small scene with Fixture and
 * move targets between frames; the last loads the real map and checks the rivals' labels.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

/// <summary>A screen label over a world point, and the rivals' labels in a race.</summary>
public class ScreenLabelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own run,
    /// ended by Dispose.
    /// </summary>
    readonly MapRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A camera at the origin, a full-screen area on an overlay canvas, one label following a target.</summary>
    (ScreenLabel label, Transform target, Camera eye, RectTransform area) Fixture()
    {
        var eye = new GameObject("Eye").AddComponent<Camera>();
        eye.gameObject.tag = "MainCamera";
        eye.fieldOfView = 60f;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = MapUiKit.Full(canvas.rectTransform, "Area");
        var holder = RectTransform.Create("Label", area);
        MapUiKit.Full(holder, "Content");
        var target = new GameObject("Target").transform;
        var label = holder.gameObject.AddComponent<ScreenLabel>();
        label.target = target;
        label.offset = new Vector3(0f, 1f, 0f);
        // One frame lets the new label start before a test moves its target.
        run.Frames(1);
        return (label, target, eye, area);
    }

    /// <summary>
    /// The offset adds 1 to the height, so (0, -1, 10) lies straight ahead at (0, 0, 10). At depth
    /// 10 a 60 degree view reaches about 10 × tan 30° = 5.8 units up, which leaves the last point,
    /// at height 31, far outside.
    /// </summary>
    public static IEnumerable<object[]> Points() => new[]
    {
        // in view: shown where the camera projects the point (target plus offset)
        new object[] { new Vector3(0f, -1f, 10f), true },
        new object[] { new Vector3(3f, 1f, 8f), true },
        new object[] { new Vector3(-4f, -3f, 12f), true },
        // behind the camera, also where the mirrored projection would land on screen
        new object[] { new Vector3(0f, -1f, -10f), false },
        new object[] { new Vector3(1f, 0f, -6f), false },
        // beside and above the view
        new object[] { new Vector3(40f, 0f, 10f), false },
        new object[] { new Vector3(0f, 30f, 10f), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TheLabelStandsOnTheProjectedPointAndHidesOutOfView(Vector3 at, bool visible)
    {
        var (label, target, eye, area) = Fixture();
        target.position = at;
        run.Frames(1);
        Assert.Equal(visible, label.shown);
        // A hidden label has no position worth checking.
        if (!visible) return;
        // Viewport coordinates run from 0 to 1, so multiplying them by the size of the area gives
        // the distance from its lower left corner; 0.5 lands in the middle.
        var v = eye.WorldToViewportPoint(at + label.offset);
        var r = area.rect;
        var placed = label.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.InRange(Vector2.Distance(placed, new Vector2(v.X * r.width, v.Y * r.height)), 0f, 0.01f);
        // the middle of the view is the middle of the area
        if (at == new Vector3(0f, -1f, 10f)) Assert.InRange(Vector2.Distance(placed, new Vector2(r.width / 2, r.height / 2)), 0f, 0.5f);
    }

    [Fact]
    public void TheLabelFollowsFrameByFrameAndGoesWithItsTarget()
    {
        var (label, target, eye, _) = Fixture();
        target.position = new Vector3(0f, -1f, 10f);
        run.Frames(1);
        var first = label.GetComponent<RectTransform>()!.anchoredPosition;
        target.position = new Vector3(2f, -1f, 10f);
        run.Frames(1);
        var second = label.GetComponent<RectTransform>()!.anchoredPosition;
        // The target moved sideways at the same depth, so the label must shift clearly in X and
        // keep its height.
        Assert.True(second.X > first.X + 10f && MathF.Abs(second.Y - first.Y) < 0.01f, first + " " + second);
        // the camera turning away hides it; turning back shows it again
        eye.transform.rotation = MathEx.Euler(0f, 180f, 0f);
        run.Frames(1);
        Assert.False(label.shown);
        eye.transform.rotation = Quaternion.Identity;
        run.Frames(1);
        Assert.True(label.shown);
        // An inactive target only hides the label; a destroyed one takes the label with it.
        target.gameObject.SetActive(false);
        run.Frames(1);
        Assert.False(label.shown);
        EngineObject.Destroy(target.gameObject);
        // The second frame leaves room for the label's own removal to take effect.
        run.Frames(2);
        Assert.False(label.IsAlive());
    }

    [Fact]
    public void NearerLabelsDrawOverFartherOnes()
    {
        var (near, nearTarget, _, area) = Fixture();
        // Later siblings are drawn on top, so the label with the nearer target needs the higher
        // index.
        area.gameObject.AddComponent<LabelDepthOrder>();
        var holder = RectTransform.Create("Far", area);
        MapUiKit.Full(holder, "Content");
        var far = holder.gameObject.AddComponent<ScreenLabel>();
        far.target = new GameObject("Far Target").transform;
        nearTarget.position = new Vector3(0f, 0f, 20f);
        far.target.position = new Vector3(0.5f, 0f, 40f);
        run.Frames(2);
        Assert.Equal((0, 1), (far.transform.GetSiblingIndex(), near.transform.GetSiblingIndex()));
        // The label called far now has the nearer target, 5 against 20, and the order must turn
        // round.
        far.target.position = new Vector3(0.5f, 0f, 5f);
        run.Frames(2);
        Assert.Equal((0, 1), (near.transform.GetSiblingIndex(), far.transform.GetSiblingIndex()));
    }

    [Fact]
    public void ALabelThatWouldCoverANearerOneStandsAboveIt()
    {
        // the tags of the rivals on the grid piled into one heap over the start
        var (near, nearTarget, eye, area) = Fixture();
        var order = area.gameObject.AddComponent<LabelDepthOrder>();
        var holder = RectTransform.Create("Far", area);
        MapUiKit.Full(holder, "Content");
        var far = holder.gameObject.AddComponent<ScreenLabel>();
        far.target = new GameObject("Far Target").transform;
        far.offset = near.offset;
        nearTarget.position = new Vector3(0f, -1f, 10f);
        // With the offsets added, the points are (0, 0, 10) and (0.2, 0.1, 14). Divided by depth
        // they differ by only about 0.014 across and 0.007 up, so the labels would overlap.
        far.target.position = new Vector3(0.2f, -0.9f, 14f);
        run.Frames(2);
        var r = area.rect;
        var v = eye.WorldToViewportPoint(nearTarget.position + near.offset);
        var nearAt = near.GetComponent<RectTransform>()!.anchoredPosition;
        var farAt = far.GetComponent<RectTransform>()!.anchoredPosition;
        // The nearer label keeps its projected point and only the farther one gives way, by
        // exactly the clear height above it.
        Assert.InRange(Vector2.Distance(nearAt, new Vector2(v.X * r.width, v.Y * r.height)), 0f, 0.01f);
        Assert.InRange(farAt.Y - nearAt.Y, order.clearSize.Y - 0.01f, order.clearSize.Y + 0.01f);
        // apart on the screen, each stays on its own point
        far.target.position = new Vector3(3f, -1f, 10f);
        // The lift is worked out afresh, so a single frame is enough to drop it.
        run.Frames(1);
        var w = eye.WorldToViewportPoint(far.target.position + far.offset);
        Assert.InRange(Vector2.Distance(far.GetComponent<RectTransform>()!.anchoredPosition, new Vector2(w.X * r.width, w.Y * r.height)), 0f, 0.01f);
    }

    [Fact]
    public void EveryRivalShowsItsNameAndPlaceOverItsBall()
    {
        var owner = run.PlaceOwner();
        run.LoadMapScene();
        var ui = GameUI.Existing!;
        ui.Taptostart();
        // The limit of 600 frames turns a start that hangs into a failed check instead of an
        // endless wait.
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));
        run.Frames(120);

        var rivals = GamePlay.Existing!.listballrace;
        // Passing true includes inactive objects, so labels out of view are counted too.
        var labels = ui.rivalLabels!.gameObject.GetComponentsInChildren<ScreenLabel>(true);
        Assert.Equal(8, labels.Length);
        var names = owner.data_AI.Take(8).Select(d => d.Name).ToList();
        foreach (var rival in rivals)
        {
            var entry = rival.playerAI!;
            // Single fails both when a rival has no label and when two labels follow the same
            // ball.
            var label = labels.Single(l => l.target == rival.Ball!.transform);
            // The texts must sit under the label's content, so that they are shown and hidden with
            // it.
            Assert.Same(label.content!.transform, entry.txt_name!.transform.parent);
            // idplayer counts from 1 and the list from 0: rival 1 has the first name.
            Assert.Equal(names[rival.idplayer - 1], entry.txt_name.text);
            Assert.NotEqual("", entry.txt_number!.text);
            Assert.Equal(GameRecorderPlayer.PlaceSuffix(int.Parse(entry.txt_number.text, System.Globalization.CultureInfo.InvariantCulture)), entry.txt_stt!.text);
            // Texts under the rival's own marker would show the name a second time.
            Assert.Null(rival.transform.Find("Marker/Texts"));
        }
        // rivals near the player's ball stand in view of the follow camera
        Assert.Contains(labels, l => l.shown);
    }
}
