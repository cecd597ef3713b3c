/*
 * Tests how the asset system builds object trees from JSON and code templates, reports bad input,
 * keeps paths inside its folder, and loads and releases assets. Each test case gets its own
 * HeadlessHost and a temporary asset folder from AssetsFixture, writes the files it needs there,
 * and loads them through Assets. Node is the component the templates fill in, and its Awake
 * records the creation order. Assets.root, the asset cache and Node.created are static, so the
 * cases depend on setup and disposal and must not run in parallel.
 */
using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Assets;

public enum Mode { Slow, Fast }

/// <summary>
/// One field for each kind of value the templates set: numbers, text, an enum, a vector, a colour,
/// a list, a nested object, an asset, and references to a component, an object and a transform.
/// </summary>
public class Node : Component
{
    /// <summary>
    /// Shared by all nodes in the process; the test class clears it in its constructor so that
    /// entries of an earlier case do not count.
    /// </summary>
    public static List<string> created = new();
    public float speed;
    public int count;
    public string label = "";
    public Mode mode;
    public Vector3 offset;
    public Color tint = Color.white;
    public List<float> steps = new();
    public Node? next;
    public GameObject? target;
    public Transform? anchor;
    public TextAsset? text;
    public Limits limits = new();
    /// <summary>
    /// Private, so a template reaches it only through SerializeField; Hidden lets the test read the
    /// result.
    /// </summary>
    [SerializeField] float hidden = 0;
    public float Hidden => hidden;

    [Serializable] public class Limits { public float min; public float max = 1; }

    /// <summary>
    /// Writes the node's own name and that of its next, or "-" if it has none. An entry such as
    /// "Level:Kid" therefore proves that the reference was set before Awake ran.
    /// </summary>
    protected override void Awake() => created.Add($"{gameObject.name}:{(next is null ? "-" : next.gameObject.name)}");
}

public sealed class AssetsFixture : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "rollpath-assets-" + Guid.NewGuid().ToString("N"));

    public AssetsFixture()
    {
        Directory.CreateDirectory(dir);
        Rollpath.Engine.Assets.root = dir;
        // The cache is static as well; clearing it keeps an asset loaded under a previous root
        // from being returned for the same path.
        Rollpath.Engine.Assets.ClearCache();
    }

    public void Write(string rel, string text)
    {
        var p = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Dispose()
    {
        Rollpath.Engine.Assets.ClearCache();
        Rollpath.Engine.Assets.root = null!;
        // An IOException, for instance from a file still in use, leaves the folder behind instead
        // of failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class TemplateTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly AssetsFixture fx = new();
    public TemplateTests() { Node.created.Clear(); }
    /// <summary>
    /// The host goes first, while the asset root and cache are still in place; the fixture then
    /// clears both.
    /// </summary>
    public void Dispose() { host.Dispose(); fx.Dispose(); }

    /// <summary>
    /// The references point both ways: the root names "kid" before that node has been read, and the
    /// kid names "rootNode" back, so they can only be resolved once the whole tree is known.
    /// "kidObj" is the id of an object, "kid" that of a component.
    /// </summary>
    const string Level = """
    {
      "name": "Level", "tag": "Respawn", "position": [1, 2, 3], "rotation": [0, 90, 0],
      "components": [ { "$type": "Node", "$id": "rootNode", "speed": 2.5, "next": { "$ref": "kid" },
                        "target": { "$ref": "kidObj" }, "anchor": { "$ref": "kid" },
                        "text": { "$asset": "Texts/hello" }, "mode": "Fast", "tint": "#FF000080",
                        "offset": [0, 1, 0], "steps": [1, 2, 3], "limits": { "min": -1, "max": 4 },
                        "hidden": 7 } ],
      "children": [
        { "name": "Kid", "$id": "kidObj", "layer": 3, "active": true,
          "components": [ { "$type": "Node", "$id": "kid", "count": 4, "label": "two words", "next": { "$ref": "rootNode" } } ] },
        { "name": "Off", "active": false, "components": [ { "$type": "Node" } ] }
      ]
    }
    """;

    [Fact]
    public void BuildsTreeWithFieldsReferencesAndAssets()
    {
        fx.Write("Levels/L1.json", Level);
        fx.Write("Texts/hello.txt", "hello");
        using var cap = Log.Capture();
        var go = Rollpath.Engine.Assets.Instantiate("Levels/L1")!;
        Assert.Empty(cap.AtLeast(LogLevel.Warning));
        var root = go.GetComponent<Node>()!;
        var kidGo = go.transform.Find("Kid")!.gameObject;
        var kid = kidGo.GetComponent<Node>()!;
        Assert.Equal("Level", go.name);
        Assert.Equal("Respawn", go.tag);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
        Assert.Equal(90f, go.transform.eulerAngles.Y, 3);
        Assert.Equal(2.5f, root.speed);
        Assert.Same(kid, root.next);
        Assert.Same(kidGo, root.target);
        // The template refers to the Node "kid", but the field is a Transform, so the reference
        // has to resolve to the transform of that node's object.
        Assert.Same(kidGo.transform, root.anchor);
        Assert.Same(root, kid.next);
        Assert.Equal("hello", root.text!.text);
        Assert.Equal(Mode.Fast, root.mode);
        // The last pair of "#FF000080" is the alpha: hexadecimal 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), root.tint);
        Assert.Equal(new[] { 1f, 2f, 3f }, root.steps);
        Assert.Equal(4f, root.limits.max);
        Assert.Equal(7f, root.Hidden);
        Assert.Equal(3, kidGo.layer);
        Assert.Equal("two words", kid.label);
        Assert.False(go.transform.Find("Off")!.gameObject.activeSelf);
        // creation callbacks ran after every field was set, in tree order; the inactive node waits
        Assert.Equal(new[] { "Level:Kid", "Kid:Level" }, Node.created);
    }

    /// <summary>
    /// Each row has one mistake and the text its error must contain. The number rows cover overflow
    /// (1e999 does not fit a float), text in place of a number, and a fraction for a whole number.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"R","components":[{"$type":"NoSuchType"}]}""", "node \"R\": unknown component type \"NoSuchType\"")]
    [InlineData("""{"name":"R","children":[{"name":"C","components":[{"$type":"Node","speedy":1}]}]}""", "node \"R/C\": unknown field \"speedy\"")]
    [InlineData("""{"name":"R","components":[{"$type":"Node","next":{"$ref":"nobody"}}]}""", "node \"R\": Node.next: broken reference")]
    [InlineData("""{"name":"R","components":[{"$type":"Node","speed":1e999}]}""", "node \"R\": Node.speed: bad number")]
    [InlineData("""{"name":"R","components":[{"$type":"Node","speed":"fast"}]}""", "node \"R\": Node.speed: bad number")]
    [InlineData("""{"name":"R","components":[{"$type":"Node","count":2.5}]}""", "node \"R\": Node.count: bad whole number")]
    [InlineData("""{"name":"R","position":[0,"x",0]}""", "node \"R\": bad position")]
    [InlineData("""{"name":"R","components":[{"$type":"Node","text":{"$asset":"Texts/none"}}]}""", "asset \"Texts/none\" not found")]
    [InlineData("""{"name":"R", "components": [ {"$type":"Node" ] }""", "is not valid JSON")]
    public void BadTemplatesLogOneLineNamingFileAndNode(string json, string expected)
    {
        fx.Write("Bad/T.json", json);
        using var cap = Log.Capture();
        var go = Rollpath.Engine.Assets.Instantiate("Bad/T");
        var errors = cap.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        Assert.Single(errors);
        Assert.Contains("\"Bad/T\"", errors[0]);
        Assert.Contains(expected, errors[0]);
        // Only the last row expects "JSON": its brackets do not match, so there is no tree to
        // check.
        if (!expected.Contains("JSON")) Assert.NotNull(go);                // the rest of the tree is still built
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../outside")]
    [InlineData("/etc/passwd")]
    public void PathsLeavingTheAssetsFolderAreRefused(string path)
    {
        // The file really exists where the first two paths lead, so a null result cannot come from
        // a missing file there; the log line confirms that the path itself was refused.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(fx.dir)!, "outside.txt"), "secret");
        using var cap = Log.Capture();
        Assert.Null(Rollpath.Engine.Assets.Load<TextAsset>(path));
        Assert.True(cap.Contains("Refused asset path outside assets/"));
    }

    [Fact]
    public void CodeTemplatesShareTheInstantiateCall()
    {
        Rollpath.Engine.Assets.RegisterTemplate("Code/Thing", () =>
        {
            var root = new GameObject("Thing");
            var kid = new GameObject("Part");
            kid.transform.SetParent(root.transform, false);
            // The kid's node is added before the root's, the reverse of tree order, which lets the
            // check on Node.created below tell the two orders apart.
            var n = kid.AddComponent<Node>();
            n.next = root.AddComponent<Node>();
            return root;
        });
        Assert.True(Rollpath.Engine.Assets.Exists<Template>("Code/Thing"));
        Assert.False(Rollpath.Engine.Assets.Exists<Template>("Code/Nothing"));
        var t = Rollpath.Engine.Assets.Load<Template>("Code/Thing")!;
        var a = EngineObject.Instantiate(t)!;
        var b = EngineObject.Instantiate(t)!;
        Assert.NotSame(a, b);
        Assert.Same(a.GetComponent<Node>(), a.transform.GetChild(0).GetComponent<Node>()!.next);
        // Two instantiations give two pairs, so the factory ran once for each and Load created
        // nothing. The root comes first although its node was added last, and "Part:Thing" shows
        // that next was set before Awake.
        Assert.Equal(new[] { "Thing:-", "Part:Thing", "Thing:-", "Part:Thing" }, Node.created);
        Assert.Same(a, GameObject.Find("Thing"));
    }

    /// <summary>
    /// Holds a loaded asset in a field of a live component, which is what the release test needs,
    /// and counts the frames its coroutine waited.
    /// </summary>
    class Loader : Component
    {
        public TextAsset? got;
        public int framesWaited;
        public IEnumerator Run()
        {
            var req = Rollpath.Engine.Assets.LoadAsync<TextAsset>("Texts/hello");
            int start = Time.frameCount;
            yield return req;
            framesWaited = Time.frameCount - start;
            got = req.asset;
        }
    }

    [Fact]
    public void AsyncLoadsCompleteInALaterFrameAndUnusedAssetsAreReleased()
    {
        fx.Write("Texts/hello.txt", "hello");
        var l = new GameObject("l").AddComponent<Loader>();
        l.StartCoroutine(l.Run());
        // Starting the coroutine runs it up to its yield; the asset must not have arrived in the
        // same frame.
        Assert.Null(l.got);
        host.Step(2);
        Assert.Equal("hello", l.got!.text);
        Assert.True(l.framesWaited >= 1);

        var other = Rollpath.Engine.Assets.Load<TextAsset>("Texts/hello")!;
        Assert.Same(l.got, other);
        bool released = false;
        other.unloaded += _ => released = true;
        // The local variable refers to the asset too, yet it does not keep it loaded: the later
        // call releases it with that variable still in scope.
        Assert.Equal(0, Rollpath.Engine.Assets.UnloadUnusedAssets());   // the loader still holds it
        EngineObject.Destroy(l.gameObject);
        // The step lets the destruction finish, so the loader's field no longer counts as a use.
        host.Step();
        Assert.Equal(1, Rollpath.Engine.Assets.UnloadUnusedAssets());
        Assert.True(released);
        Assert.False(other.IsAlive());
        // The file is still on disk, so loading the path again succeeds with a new object rather
        // than the released one.
        Assert.NotSame(other, Rollpath.Engine.Assets.Load<TextAsset>("Texts/hello"));
    }
}
