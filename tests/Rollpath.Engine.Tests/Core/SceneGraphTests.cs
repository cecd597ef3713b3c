/*
 * Checks the rotation maths, transform parenting, cloning, scene changes and object lookup. Holder
 * is a component whose fields cover the different cases that cloning must tell apart, and its
 * Awake records what the hierarchy looked like at that moment. SceneGraphTests creates a headless
 * host per test, builds small object trees and reads them back. Destroy and LoadScene take effect
 * at the end of a frame, so tests check the state before host.Step as well as after it.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Core;

class Holder : Component
{
    public GameObject? target;
    public Holder? other;
    public List<Transform> list = new();
    public Settings settings = new();
    public Shared shared = new();
    /// <summary>
    /// Public but marked as not serialized, so a clone must start with null here.
    /// </summary>
    [NonSerialized] public object? runtimeHandle;
    public Action? callback;
    /// <summary>
    /// Private and without SerializeField, so it is not copied: the clone counts from 0 and reaches
    /// 1 in its own Awake. Had it been copied, the count would be 2.
    /// </summary>
    int awakeCount;
    public int AwakeCount => awakeCount;
    /// <summary>
    /// Private too, but SerializeField makes cloning copy it.
    /// </summary>
    [SerializeField] int kept;
    public int Kept { get => kept; set => kept = value; }
    /// <summary>
    /// Runs on the clone as well and overwrites whatever was copied into the two seen fields, so
    /// they show the tree at the time of Awake.
    /// </summary>
    protected override void Awake() { awakeCount++; seenChildCount = transform.childCount; seenParent = transform.parent; }
    public int seenChildCount;
    public Transform? seenParent;

    [Serializable] public class Settings { public int value = 1; public Transform? anchor; }
    /// <summary>
    /// Lacks the Serializable attribute that Settings has, so a clone keeps the same instance
    /// instead of getting its own copy.
    /// </summary>
    public class Shared { public int value = 3; }
}

public class SceneGraphTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes the expected value first. A NaN distance fails too, since the comparison is then
    /// false.
    /// </summary>
    static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    /// <summary>
    /// In the last row, pitch 30 and yaw 45 give x and z of cos 30 * sin 45 = 0.61237 and y of -sin
    /// 30 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]       // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)]      // pitch down turns forward to -y
    [InlineData(0, 0, 90, 0, 0, 1)]       // roll keeps forward
    [InlineData(30, 45, 0, 0.61237f, -0.5f, 0.61237f)]
    public void EulerRotatesTheForwardAxis(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = MathEx.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), q.Rotate(MathEx.Forward));
    }

    /// <summary>
    /// Compares rotations and not angles, because different angle triples can describe the same
    /// rotation. Pitch 89.9 is close to 90, where yaw and roll turn about the same axis.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(89.9f, 10, 0)]
    [InlineData(0, 0, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.True(MathEx.Angle(MathEx.Euler(e), MathEx.Euler(x, y, z)) < 0.05f, $"{e}");
    }

    /// <summary>
    /// The order shows in the result: with yaw first, right would turn to back, and the roll about
    /// z would leave it there instead of giving up.
    /// </summary>
    [Fact]
    public void ZRollIsAppliedBeforePitchAndYaw()
    {
        // Z then X then Y: the right axis after (0,90,90) is: roll turns right to up, yaw keeps up
        Near(MathEx.Up, MathEx.Euler(0, 90, 90).Rotate(MathEx.Right));
    }

    [Fact]
    public void ZeroInputsGiveNoNaN()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
        Assert.Equal(0f, MathEx.Angle(Vector3.Zero, MathEx.Up));
        Near(MathEx.Right, MathEx.LookRotation(MathEx.Right).Rotate(MathEx.Forward));
        // Looking straight along the up axis leaves no unique sideways direction, yet the result
        // must stay finite.
        Assert.True(MathEx.LookRotation(MathEx.Up).IsFinite());
    }

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalValues()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathEx.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.position = new Vector3(10, 0, 2);
        // Keeping the world pose means recomputing the local values. The child lies 2 along world
        // z, which is the parent's negative right axis, and scale 2 halves that to -1 on local x.
        // Its scale becomes 1 / 2.
        child.SetParent(parent, true);
        Near(new Vector3(10, 0, 2), child.position);
        Near(new Vector3(-1, 0, 0), child.localPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, false);
        Near(new Vector3(0, 0, 1), other.localPosition);
        Near(new Vector3(12, 0, 0), other.position);                   // 2 x scale along the parent's forward (+x)
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(MathEx.Right, parent.forward);
        Near(MathEx.Back, parent.right);

        // Moving the parent changes the child's world pose, so the child's counter must rise
        // although its local values stay the same.
        long before = other.changeCount;
        parent.position += Vector3.One;
        Assert.True(other.changeCount > before);
        // The index is 1 because child was attached to the same parent first.
        Assert.Equal(1, other.GetSiblingIndex());
        other.SetAsFirstSibling();
        Assert.Same(other, parent.GetChild(0));
    }

    [Fact]
    public void InstantiateClonesTreeAndRemapsInnerReferences()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var kid = new GameObject("kid");
        kid.transform.SetParent(root.transform);
        var h = root.AddComponent<Holder>();
        var hk = kid.AddComponent<Holder>();
        // The list mixes a transform from inside the cloned tree with one from outside: the first
        // must be redirected to its copy, the second must keep pointing at the same object.
        h.target = kid; h.other = hk; h.list.Add(kid.transform); h.list.Add(outside.transform);
        h.settings.anchor = kid.transform; h.settings.value = 7;
        h.runtimeHandle = new object(); h.Kept = 5; h.callback = () => { };
        hk.target = outside;

        var clone = EngineObject.Instantiate(root);
        var ch = clone.GetComponent<Holder>()!;
        var ckid = clone.transform.GetChild(0).gameObject;
        Assert.Equal("root(Clone)", clone.name);
        Assert.Same(ckid, ch.target);
        Assert.Same(ckid.GetComponent<Holder>(), ch.other);
        Assert.Same(ckid.transform, ch.list[0]);
        Assert.Same(outside.transform, ch.list[1]);
        Assert.NotSame(h.list, ch.list);
        Assert.NotSame(h.settings, ch.settings);
        Assert.Same(ckid.transform, ch.settings.anchor);
        Assert.Equal(7, ch.settings.value);
        Assert.Same(h.shared, ch.shared);                 // not serializable: shared
        Assert.Null(ch.runtimeHandle);
        Assert.Null(ch.callback);
        Assert.Same(outside, ckid.GetComponent<Holder>()!.target);
        // creation callbacks ran once, after the whole tree existed
        Assert.Equal(1, ch.AwakeCount);
        Assert.Equal(5, ch.Kept);
        // Awake would have seen 0 children if it had run before the cloned child was attached.
        Assert.Equal(1, ch.seenChildCount);

        var parent = new GameObject("p").transform;
        // The parent given to Instantiate must be in place before Awake runs, as seenParent shows.
        var under = EngineObject.Instantiate(kid, parent);
        Assert.Same(parent, under.GetComponent<Holder>()!.seenParent);
    }

    [Fact]
    public void SurvivorsOfSceneLoads()
    {
        SceneManager.RegisterScene("Test.A", () => new GameObject("fromA"));
        SceneManager.RegisterScene("Test.B", () => new GameObject("fromB"));
        // Loads at once, while SceneManager.LoadScene below only queues the change until the end
        // of the frame.
        host.engine.LoadSceneNow("Test.A");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var child = new GameObject("child");
        // Only the root is marked to survive; the child, attached afterwards, survives through its
        // parent.
        child.transform.SetParent(keep.transform);
        var lost = new GameObject("lost");

        SceneManager.LoadScene("Test.B");
        Assert.NotNull(GameObject.Find("fromA"));              // loads wait for the end of the frame
        host.Step();
        Assert.Null(GameObject.Find("fromA"));
        Assert.False(lost.IsAlive());
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.True(keep.IsAlive());
        Assert.Same(child, GameObject.Find("child"));
        Assert.Equal("Test.B", SceneManager.activeScene.name);

        using var cap = Log.Capture();
        // An unregistered name is logged, and the current scene stays loaded.
        SceneManager.LoadScene("Test.Missing");
        host.Step();
        Assert.True(cap.Contains("Test.Missing"));
        Assert.NotNull(GameObject.Find("fromB"));
    }

    [Fact]
    public void FindsByTypeAndInChildren()
    {
        var root = new GameObject("root");
        var kid = new GameObject("kid");
        kid.transform.SetParent(root.transform);
        var hk = kid.AddComponent<Holder>();
        Assert.Same(hk, root.GetComponentInChildren<Holder>());
        Assert.Same(hk, EngineObject.FindObjectOfType<Holder>());
        // Searches skip inactive objects unless the argument asks for them.
        kid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.Same(hk, root.GetComponentInChildren<Holder>(true));
        Assert.Null(EngineObject.FindObjectOfType<Holder>());
        Assert.Single(EngineObject.FindObjectsOfType<Holder>(true));
        kid.SetActive(true);
        // The search upwards begins with the object itself, so it finds the component on kid.
        Assert.Same(hk, kid.GetComponentInParent<Holder>());
        EngineObject.Destroy(hk);
        Assert.Same(hk, kid.GetComponent<Holder>());      // until the end of the frame
        host.Step();
        Assert.Null(kid.GetComponent<Holder>());
        Assert.False(hk.IsAlive());
    }

    [Fact]
    public void FindByNameFollowsRenamesDestroysAndClones()
    {
        Assert.Null(GameObject.Find("nobody"));
        var a = new GameObject("first");
        // Lookup must follow the rename: the old name stops matching as soon as the new one is
        // set.
        a.name = "second";
        Assert.Null(GameObject.Find("first"));
        Assert.Same(a, GameObject.Find("second"));
        var twin = new GameObject("second");
        twin.SetActive(false);
        Assert.Same(a, GameObject.Find("second"));
        // Takes effect without a step, unlike Destroy.
        EngineObject.DestroyImmediate(a);
        Assert.Null(GameObject.Find("second"));                  // the twin is inactive
        Assert.Same(twin, GameObject.FindIncludingInactive("second"));
        var copy = EngineObject.Instantiate(twin);
        copy.name = "copy";
        // Find skips inactive objects, so the copy is switched on before it is looked up by its
        // new name.
        copy.SetActive(true);
        Assert.Same(copy, GameObject.Find("copy"));
        EngineObject.Destroy(copy);
        Assert.Same(copy, GameObject.Find("copy"));              // until the end of the frame
        host.Step();
        Assert.Null(GameObject.Find("copy"));
    }
}
