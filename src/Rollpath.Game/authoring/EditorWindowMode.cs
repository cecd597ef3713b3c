/*
 * Runs the interactive level editor as one component that polls input once per Update and edits
 * the scene through EditorSession. Begin opens the session first, then makes the camera, light and
 * text panel; a refused file leaves session and view null, and Update then does nothing. While
 * editing, Update runs Keys, Mouse, PlaceCamera and Refresh in that order, so the camera and the
 * panel show the input of the same frame. The selection is held by EditorHost and the
 * parent-picking state by static members of RemoteControl, while the camera, drag, copy and
 * leave-question state lives here. A play test suspends editing until F5 or a request to leave
 * ends it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// Edit mode in the window: a level file opened through <see cref="EditorSession"/>, an orbiting camera (right
/// drag turns, middle drag or Shift+right drag pans, the wheel zooms), a click that picks a handle and a drag that
/// moves it on its level (Shift: up and down), keys that move, scale and turn the selected handle and change its
/// panel's values, a new piece from the kinds, Ctrl+S to save, Escape to leave. A small text panel shows the
/// selection, its size and its panel's values.
/// </summary>
[RunInEditMode]
public sealed class EditorWindowMode : Component
{
    public const string ObjectName = "Editor";
    public const string Help = "LMB pick/drag (Shift: height) · RMB orbit · MMB pan · wheel zoom · arrows/PgUp/PgDn move · [ ] width · - = length · ; ' height · T turn · Tab/, . panel value · P pick parent, Enter chain, U unchain · X Y Z alignment (Alt: offset) · C copy, V paste onto · K kind · N new · Del delete · F focus · F5 play · Ctrl+S save · Esc leave";

    /// <summary>
    /// Null when the file was refused; Begin still answers the component, so a caller has to look
    /// here to learn whether a level is open.
    /// </summary>
    [NonSerialized] public EditorSession? session;
    [NonSerialized] public Camera? view;
    [NonSerialized] public Text? info, help;
    [NonSerialized] public Action? quit;
    /// <summary>
    /// The point the camera orbits, and also where N puts a new piece; F moves it to the selected
    /// handle.
    /// </summary>
    public Vector3 target;
    /// <summary>
    /// Yaw and pitch are in degrees, distance in world units. Input changes them freely and
    /// PlaceCamera brings pitch and distance back into range before using them.
    /// </summary>
    public float yaw = 30f, pitch = 35f, distance = 40f;
    public int kindIndex;
    /// <summary>
    /// Index into PanelFields of the selected handle. It survives a change of selection, so Keys
    /// clamps it to the new handle's list before using it.
    /// </summary>
    public int fieldIndex;
    public float moveStep = 0.5f, sizeStep = 0.5f;
    [NonSerialized] RemoteControl? dragged;
    /// <summary>
    /// From the point grabbed on the drag plane to the handle's position, added back during the
    /// drag so the handle does not jump to the pointer.
    /// </summary>
    [NonSerialized] Vector3 dragOffset;
    [NonSerialized] float dragPlane;
    [NonSerialized] Vector2 lastMouse;
    /// <summary>
    /// The last line of the panel; it stays until another action overwrites it.
    /// </summary>
    [NonSerialized] string status = "";

    /// <summary>Opens a level for editing in the running editor: the session, camera, light and panel.</summary>
    public static EditorWindowMode Begin(string path, Action? quit = null)
    {
        GameTemplates.RegisterAll();
        var sky = Assets.Load<Material>(CoreTemplates.skyPath);
        if (sky is not null) RenderSettings.skybox = sky;
        // This object is deliberately outside the own list: a play test switches off what is in
        // that list, and this component's Update must keep running to read F5.
        var go = new GameObject(ObjectName);
        var mode = go.AddComponent<EditorWindowMode>();
        mode.quit = quit;
        mode.session = EditorSession.Open(path);
        if (mode.session is null)
        {
            // refused (logged): the file stays as it is and the editor does not open
            quit?.Invoke();
            // The component comes back without a view, camera or panel, after quit has already
            // been called.
            return mode;
        }
        // Recording the object in own is what gets it switched off during a play test; a root
        // object made here and not recorded would stay active beside the played level.
        var cam = mode.own.Add(new GameObject("Editor Camera"));
        mode.view = cam.AddComponent<Camera>();
        mode.view.farClipPlane = 3000f;
        var sun = mode.own.Add(new GameObject("Editor Sun"));
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = MathEx.Euler(50, -30, 0);
        mode.Frame(mode.LevelBounds());
        mode.MakePanel();
        mode.status = "Editing " + path;
        mode.PlaceCamera();
        return mode;
    }

    /// <summary>
    /// Encloses the pieces' positions, not their sizes; Frame's added margin makes up for that. A
    /// level without pieces gets a box around the origin, so there is still something to frame.
    /// </summary>
    Bounds LevelBounds()
    {
        var pieces = session?.Pieces() ?? new List<EditorPiece>();
        if (pieces.Count == 0) return new Bounds(Vector3.Zero, new Vector3(20));
        var b = new Bounds(pieces[0].transform.position, Vector3.Zero);
        foreach (var p in pieces) b.Encapsulate(p.transform.position);
        return b;
    }

    void Frame(Bounds b)
    {
        target = b.center;
        // The 10 keeps the camera away from a single piece, whose box has no size. A new level,
        // with its start at z 0 and its finish at z 20, has a diagonal of 20 and gives 20 * 0.9 +
        // 10 = 28.
        distance = Math.Clamp(b.size.Length() * 0.9f + 10f, 5f, 1500f);
    }

    void MakePanel()
    {
        var go = own.Add(new GameObject("Editor Panel"));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        // The existence check comes first so that a missing font gives null instead of a load of
        // something that is not there.
        var font = Assets.Exists<Font>("Fonts/DejaVuSans-Bold") ? Assets.Load<Font>("Fonts/DejaVuSans-Bold") : null;
        info = Label(canvas, "Info", font, 18, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(16, -12), new Vector2(700, 520));
        help = Label(canvas, "Help", font, 14, TextAnchor.LowerLeft, new Vector2(0, 0), new Vector2(16, 10), new Vector2(1250, 40));
        help.text = Help;
        var box = RectTransform.Create("Question Box", canvas.rectTransform);
        box.anchorMin = box.anchorMax = box.pivot = new Vector2(0.5f, 0.5f);
        box.sizeDelta = new Vector2(940, 130);
        questionBox = box.gameObject.AddComponent<Image>();
        questionBox.color = new Color(0.05f, 0.06f, 0.1f, 0.8f);
        questionBox.raycastTarget = false;
        questionBox.enabled = false;
        question = Label(canvas, "Question", font, 24, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 160));
        question.color = new Color(1f, 0.85f, 0.3f, 1f);
        question.text = "";
    }

    /// <summary>
    /// The keys named here are read in Answer; change the two together.
    /// </summary>
    public const string LeaveQuestion = "The level has unsaved changes.\nS: save and leave  ·  D: discard them and leave  ·  Esc: stay";

    /// <summary>The question shown while leaving with unsaved changes (save, discard, stay).</summary>
    [NonSerialized] public Text? question;
    [NonSerialized] Image? questionBox;

    /// <summary>Whether the editor is asking what to do with unsaved changes.</summary>
    public bool asking { get; private set; }

    /// <summary>A request to leave (Escape, or the window's close button): true when nothing is unsaved; else the
    /// editor asks and the answer leaves or stays.</summary>
    public bool RequestLeave()
    {
        // The play test has to end first: it keeps the editor's panel switched off, so the
        // question could not be seen, and the edited pieces are inactive until it ends.
        EndPlay();
        // Unsaved changes are found by writing the whole level to text and comparing it with the
        // text last saved, so an edit that was undone by hand does not raise the question.
        if (session is null || !session.hasUnsavedChanges) return true;
        Ask(true);
        return false;
    }

    void Ask(bool on)
    {
        // While this is set, Keys passes input to Answer alone and Update skips Mouse, so the
        // level cannot be changed behind the question.
        asking = on;
        if (question is not null) question.text = on ? LeaveQuestion : "";
        if (questionBox is not null) questionBox.enabled = on;
    }

    /// <summary>The answer to the leave question: S saves and leaves (a failed save stays and says so), D
    /// leaves without saving, Escape stays.</summary>
    void Answer()
    {
        // Escape is tested first, so staying wins if several of these keys go down in the same
        // frame.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Ask(false);
            status = "Still editing";
        }
        else if (Input.GetKeyDown(KeyCode.S))
        {
            // The question closes only after a successful save; after a failed one it remains, and
            // S, D or Escape can still be pressed.
            if (session!.Save()) { Ask(false); quit?.Invoke(); }
            else status = "Not saved (see the log); still editing";
        }
        else if (Input.GetKeyDown(KeyCode.D))
        {
            Ask(false);
            Log.Info($"Editor: left \"{session!.path}\" without saving its changes");
            quit?.Invoke();
        }
    }

    /// <summary>
    /// One point serves as both anchors and the pivot, so the offset is measured from that spot of
    /// the canvas to the same spot of the box. With (0, 1), the top left corner, an offset of (16,
    /// -12) puts the box 16 to the right and 12 down.
    /// </summary>
    static Text Label(Canvas canvas, string name, Font? font, int size, TextAnchor anchor, Vector2 at, Vector2 offset, Vector2 box)
    {
        var rt = RectTransform.Create(name, canvas.rectTransform);
        rt.anchorMin = rt.anchorMax = rt.pivot = at;
        rt.anchoredPosition = offset;
        rt.sizeDelta = box;
        var t = rt.gameObject.AddComponent<Text>();
        t.font = font;
        t.fontSize = size;
        t.alignment = anchor;
        t.color = new Color(1f, 0.97f, 0.85f, 1f);
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    static EditorHost? editor => EditorHost.current;

    /// <summary>The editor's own root objects (camera, light, panel).</summary>
    [NonSerialized] readonly ObjectList own = new();

    sealed class ObjectList : List<GameObject>
    {
        /// <summary>
        /// Hides the list's own Add to answer the object, so creating and recording fit in one
        /// expression. Called through a plain List reference, the base method runs instead and
        /// answers nothing.
        /// </summary>
        public new GameObject Add(GameObject go) { base.Add(go); return go; }
    }

    /// <summary>The running play test, if one runs.</summary>
    [NonSerialized] public EditorPlayTest? playTest;

    /// <summary>Plays the level as it stands from its start (F5); the edit state waits, untouched.</summary>
    public bool BeginPlay()
    {
        if (session is null || playTest is not null) return false;
        // Mouse does not run during the play, so a release of the button would be missed and the
        // handle would still be held afterwards.
        dragged = null;
        RemoteControl.pickParent = false;
        // Collected while the edited scene is still active; the play test builds its own objects
        // from this data.
        var level = session.Collect();
        // The level root and the handles' root are set aside with the editor's own objects. Find
        // may answer null here, which EditorPlayTest.Begin filters out.
        var aside = new List<GameObject?>(own) { session.level, GameObject.Find("Remotes") };
        playTest = EditorPlayTest.Begin(level, aside);
        // Begin answers null when no engine or editor host is running; playTest then stays null
        // and editing goes on.
        return playTest is not null;
    }

    /// <summary>Back from the play test to the edit state as it was (F5).</summary>
    public void EndPlay()
    {
        // Doing nothing without a play test lets RequestLeave call this unconditionally.
        if (playTest is null) return;
        playTest.End();
        playTest = null;
        status = "Back from the play test";
    }

    /// <summary>
    /// Looked up afresh on each read, so a handle that was destroyed, or a selected object that is
    /// no handle, counts as no selection.
    /// </summary>
    public RemoteControl? selected => editor?.selection?.GetComponent<RemoteControl>() is { } rc && rc.IsAlive() ? rc : null;

    protected override void Update()
    {
        // On the third counted update the level becomes the baseline for unsaved changes, since
        // the first edit steps may fill in values by themselves. Input seen in the first two
        // updates cancels this, or the user's own edit would pass as already saved. Input in the
        // third is handled by Keys below, after the baseline is taken.
        if (session is null || view is null) return;
        // the level as opened, once its pieces and panels have run their first steps
        if (++frames == 3 && !edited) session.Settled();
        if (playTest is not null)
        {
            if (Input.GetKeyDown(KeyCode.F5)) EndPlay();
            return;
        }
        // Keys runs before the asking test, so the Escape that raises the question already keeps
        // Mouse out in the same frame.
        Keys();
        if (!asking) Mouse();
        PlaceCamera();
        Refresh();
    }

    // ---- camera ----

    void PlaceCamera()
    {
        if (view is null) return;
        // Stopping short of 90 degrees keeps the view from tipping over the vertical.
        pitch = Math.Clamp(pitch, -85f, 89f);
        distance = Math.Clamp(distance, 1f, 2000f);
        var rot = MathEx.Euler(pitch, yaw, 0);
        // The camera sits behind the target along its own forward axis. With yaw and pitch 0 and
        // distance 40 it stands 40 below the target in Z and looks along +Z.
        view.transform.position = target - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        view.transform.rotation = rot;
    }

    void Mouse()
    {
        var m = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var delta = m - lastMouse;
        lastMouse = m;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetMouseButton(1) && !shift)
        {
            // 0.3 degrees per pixel, so a drag of 100 pixels turns the view by 30 degrees.
            yaw += delta.X * 0.3f;
            pitch -= delta.Y * 0.3f;
        }
        if (Input.GetMouseButton(2) || (Input.GetMouseButton(1) && shift))
        {
            var right = view!.transform.right;
            var up = view.transform.up;
            // The target moves against the drag, so the scene follows the pointer. Scaling by
            // distance keeps the feel alike at different zooms: 100 pixels shift it by 6 units at
            // distance 40 and by 60 at 400.
            target -= (right * delta.X + up * delta.Y) * distance * 0.0015f;
        }
        // A factor per wheel step rather than a fixed amount: one step in takes 40 to 36, one step
        // out to about 44.4, and the distance cannot reach zero or turn negative.
        if (Input.mouseScrollDelta.Y != 0) distance *= MathF.Pow(0.9f, Input.mouseScrollDelta.Y);

        var ray = view!.ScreenPointToRay(m);
        // While a parent is being picked, a click only proposes a candidate and leaves the
        // selection and drag alone; Enter in Keys does the chaining. A click on empty space or on
        // the selected handle clears the candidate.
        if (Input.GetMouseButtonDown(0) && RemoteControl.pickParent)
        {
            var candidate = EditorHost.PickNested(ray, EditorSession.Handles());
            RemoteControl.pickParentNew = candidate is not null && !ReferenceEquals(candidate, selected) ? candidate : null;
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            var hit = EditorHost.PickNested(ray, EditorSession.Handles());
            // A click that hits no handle passes null and so clears the selection.
            editor?.Select(hit?.gameObject);
            dragged = hit;
            if (hit is not null)
            {
                dragPlane = hit.transform.position.Y;
                // For a handle at x 10 grabbed at x 9.6 the offset is 0.4, and a pointer later at
                // x 12 puts the handle at 12.4. If the ray misses the plane, the offset is zero.
                dragOffset = hit.transform.position - (Plane(ray, dragPlane) ?? hit.transform.position);
            }
        }
        // Requiring pointer movement means a plain click selects a handle without shifting it.
        if (Input.GetMouseButton(0) && dragged is not null && dragged.IsAlive() && delta != Vector2.Zero)
        {
            if (shift)
            {
                dragged.transform.position += new Vector3(0, delta.Y * distance * 0.002f, 0);
                // The plane follows the new height, so releasing Shift continues the drag on that
                // level instead of dropping back to the old one.
                dragPlane = dragged.transform.position.Y;
            }
            else if (Plane(ray, dragPlane) is { } p) dragged.transform.position = p + dragOffset;
        }
        if (Input.GetMouseButtonUp(0)) dragged = null;
    }

    /// <summary>
    /// Where the ray meets the horizontal plane at height y, or null when it runs almost level or
    /// the plane lies behind its origin. From height 10 with a direction Y of -0.5, the plane at 0
    /// is met at t = (0 - 10) / -0.5 = 20.
    /// </summary>
    static Vector3? Plane(Ray ray, float y)
    {
        if (MathF.Abs(ray.direction.Y) < 1e-5f) return null;
        float t = (y - ray.origin.Y) / ray.direction.Y;
        return t > 0 ? ray.GetPoint(t) : null;
    }

    // ---- keys ----

    void Keys()
    {
        if (Input.anyKeyDown || Input.GetMouseButtonDown(0)) edited = true;
        if (asking) { Answer(); return; }
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // Handled first and returned from, so the S of a save reaches no other command.
        if (ctrl && Input.GetKeyDown(KeyCode.S))
        {
            status = session!.Save() ? "Saved " + session.path : "Not saved (see the log)";
            return;
        }
        if (Input.GetKeyDown(KeyCode.F5))
        {
            status = BeginPlay() ? "" : "The level cannot be played here";
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape works in two stages: it first drops a selection, and only with nothing
            // selected does it ask to leave.
            if (selected is not null) editor?.Select(null);
            else if (RequestLeave()) quit?.Invoke();
            return;
        }
        var kinds = EditorKinds.pieceKinds;
        // Adding Count - 1 steps back by one without a negative remainder: with 10 kinds, Shift+K
        // at index 0 gives 9 % 10 = 9.
        if (Input.GetKeyDown(KeyCode.K)) kindIndex = (kindIndex + (shift ? kinds.Count - 1 : 1)) % kinds.Count;
        if (Input.GetKeyDown(KeyCode.N))
        {
            var go = session!.Add(kinds[kindIndex].name, new Vector3(MathF.Round(target.X), MathF.Round(target.Y), MathF.Round(target.Z)));
            // The new piece may not have its handle yet, so its selection waits in pendingSelect.
            // Add answers null when a single kind already exists or the build failed, and the
            // status is then left as it was.
            if (go is not null) { status = "Added " + go.name; pendingSelect = go; }
        }
        // Tried each frame until the piece's handle exists. It stands before the selection is
        // read, so the keys below already act on the new handle.
        if (pendingSelect is not null && pendingSelect.IsAlive() && pendingSelect.GetComponent<ControllerGeneric>()?.remoteControl is { } made && made.IsAlive())
        {
            editor?.Select(made.gameObject);
            pendingSelect = null;
        }
        var rc = selected;
        if (rc is null) return;
        if (Input.GetKeyDown(KeyCode.F)) target = rc.transform.position;
        if (Input.GetKeyDown(KeyCode.Delete) && rc.controller is { } piece)
        {
            // The session refuses markers, buttons and single kinds; the selection is cleared in
            // either case.
            status = session!.Delete(piece) ? "Deleted " + piece.name : "This piece cannot be deleted";
            editor?.Select(null);
            return;
        }
        // Moves go along the world axes whatever the camera's yaw, one step per key press.
        var move = Vector3.Zero;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) move.X -= moveStep;
        if (Input.GetKeyDown(KeyCode.RightArrow)) move.X += moveStep;
        if (Input.GetKeyDown(KeyCode.UpArrow)) move.Z += moveStep;
        if (Input.GetKeyDown(KeyCode.DownArrow)) move.Z -= moveStep;
        if (Input.GetKeyDown(KeyCode.PageUp)) move.Y += moveStep;
        if (Input.GetKeyDown(KeyCode.PageDown)) move.Y -= moveStep;
        if (move != Vector3.Zero) rc.transform.position += move;
        var size = Vector3.Zero;
        if (Input.GetKeyDown(KeyCode.LeftBracket)) size.X -= sizeStep;
        if (Input.GetKeyDown(KeyCode.RightBracket)) size.X += sizeStep;
        if (Input.GetKeyDown(KeyCode.Minus)) size.Z -= sizeStep;
        if (Input.GetKeyDown(KeyCode.Equals)) size.Z += sizeStep;
        if (Input.GetKeyDown(KeyCode.Semicolon)) size.Y -= sizeStep;
        if (Input.GetKeyDown(KeyCode.Quote)) size.Y += sizeStep;
        // The handle's scale carries the piece's size, so width, height and length are its X, Y
        // and Z.
        if (size != Vector3.Zero) rc.transform.localScale += size;
        if (Input.GetKeyDown(KeyCode.T) && rc.rotatable) rc.RotateWithChildren(new Vector3(0, shift ? -90 : 90, 0));
        if (Input.GetKeyDown(KeyCode.P))
        {
            RemoteControl.pickParent = !RemoteControl.pickParent;
            // The old candidate is dropped on entering and on leaving the mode, so Enter cannot
            // chain to one picked earlier.
            RemoteControl.pickParentNew = null;
            status = RemoteControl.pickParent ? "Pick a parent handle, then Enter" : "";
        }
        if (Input.GetKeyDown(KeyCode.Return) && RemoteControl.pickParent)
        {
            // Without a candidate, Enter just ends the picking.
            if (RemoteControl.pickParentNew is { } parent && parent.IsAlive())
                status = Chain(rc, parent) ? "Placed on " + parent.gameObject.name : "Not chained: that handle is placed on this one";
            RemoteControl.pickParent = false;
            RemoteControl.pickParentNew = null;
        }
        if (Input.GetKeyDown(KeyCode.U)) rc.SetPlacementParent(null);
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        float offsetStep = shift ? -moveStep : moveStep;
        // The key alone cycles the axis's alignment and Alt shifts its offset by a move step;
        // Shift reverses both.
        if (Input.GetKeyDown(KeyCode.X)) { if (alt) rc.alignXOffset += offsetStep; else rc.alignX = NextAlignment(rc.alignX, shift); }
        if (Input.GetKeyDown(KeyCode.Y)) { if (alt) rc.alignYOffset += offsetStep; else rc.alignY = NextAlignment(rc.alignY, shift); }
        if (Input.GetKeyDown(KeyCode.Z)) { if (alt) rc.alignZOffset += offsetStep; else rc.alignZ = NextAlignment(rc.alignZ, shift); }
        if (Input.GetKeyDown(KeyCode.C))
        {
            copied = rc;
            status = "Copied " + rc.gameObject.name + "; V pastes it onto the selected piece";
        }
        if (Input.GetKeyDown(KeyCode.V)) status = Paste(rc);
        var fields = PanelFields(rc);
        if (fields.Count == 0) return;
        if (Input.GetKeyDown(KeyCode.Tab)) fieldIndex = (fieldIndex + (shift ? fields.Count - 1 : 1)) % fields.Count;
        // The index may come from a handle with a longer list: 7 becomes 2 when the new handle has
        // three fields.
        fieldIndex = Math.Clamp(fieldIndex, 0, fields.Count - 1);
        int step = Input.GetKeyDown(KeyCode.Period) ? 1 : Input.GetKeyDown(KeyCode.Comma) ? -1 : 0;
        if (step != 0) Change(fields[fieldIndex], step * (shift ? 10 : 1));
    }

    [NonSerialized] GameObject? pendingSelect;
    [NonSerialized] int frames;
    /// <summary>A key or a button went down since the level was opened.</summary>
    [NonSerialized] bool edited;

    /// <summary>The handle copied with C.</summary>
    [NonSerialized] RemoteControl? copied;

    /// <summary>Makes the selected piece a copy of the copied one (its handle's pose, size, chain and the kind's
    /// values, as the piece's own copy rule says); answers the line for the panel.</summary>
    public string Paste(RemoteControl onto)
    {
        // C keeps a reference to the handle, not a snapshot: changes made to it before V are
        // pasted too, and once it is deleted there is nothing left to paste.
        if (copied is null || !copied.IsAlive()) return "Nothing copied (C copies the selected piece)";
        if (ReferenceEquals(copied, onto)) return "That is the copied piece itself";
        if (onto.controller?.GetComponent<ControllerGeneric>() is not { } target || !target.IsAlive()) return "The selected handle has no piece";
        target.CopyFromRemoteControl(copied);
        return "Pasted " + copied.gameObject.name + " onto " + onto.gameObject.name;
    }

    /// <summary>
    /// Counts on alignment values 0 to 5. Adding 5 is one step back modulo 6, so 0 goes back to 5
    /// and 5 goes forward to 0; the constants have to change if a value is added.
    /// </summary>
    static BoxAlignment NextAlignment(BoxAlignment a, bool back) => (BoxAlignment)((((int)a + (back ? 5 : 1)) % 6 + 6) % 6);

    /// <summary>Places a handle on a parent handle with the given alignments; a parent that is placed on the handle
    /// itself (a loop) is refused with a log line.</summary>
    public static bool Chain(RemoteControl child, RemoteControl parent, BoxAlignment x = BoxAlignment.None, BoxAlignment y = BoxAlignment.None, BoxAlignment z = BoxAlignment.None)
    {
        // Tested before anything is changed, so a refused call leaves the child's parent and
        // alignments as they were.
        if (child.ContainsPlacementChildInSubtree(parent))
        {
            Log.Warning($"Editor: \"{parent.gameObject.name}\" is placed on \"{child.gameObject.name}\"; it cannot be its parent");
            return false;
        }
        child.SetPlacementParent(parent);
        (child.alignX, child.alignY, child.alignZ) = (x, y, z);
        return true;
    }

    /// <summary>The value fields of the handle's panels (numbers, switches, choices).</summary>
    public static List<(Component panel, FieldInfo field)> PanelFields(RemoteControl rc)
    {
        // Keys and Refresh both index this list with fieldIndex, so its order must be the same for
        // both or the marked field would not be the one changed.
        var r = new List<(Component, FieldInfo)>();
        foreach (var c in rc.gameObject.GetComponents<Component>())
        {
            var t = c.GetType();
            // Panels are recognised by their type name, so renaming a Presets component removes
            // its fields from the editor.
            if (!t.Name.StartsWith("Presets", StringComparison.Ordinal)) continue;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Left out by name, exactly as spelled in the panels' fields; renaming one of them
                // there would make it show up as an editable value.
                if (f.Name.EndsWith("Old", StringComparison.Ordinal) || f.Name is "init" or "lockedHeight" or "lockedLenght") continue;
                // These are the types Change can step; a new type needs a case there as well.
                if (f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool) || f.FieldType.IsEnum) r.Add((c, f));
            }
        }
        return r;
    }

    /// <summary>Steps a panel value: numbers by 0.5 (whole numbers by 1), switches toggle, choices cycle.</summary>
    public static void Change((Component panel, FieldInfo field) f, int steps)
    {
        var v = f.field.GetValue(f.panel);
        // Ten steps (Shift) move a float by 5 and an int by 10, but flip a switch just once. Each
        // case yields the field's own type, which SetValue needs.
        object next = v switch
        {
            float x => x + 0.5f * steps,
            int x => x + steps,
            bool x => !x,
            Enum e => NextEnum(e, steps),
            _ => v!,
        };
        f.field.SetValue(f.panel, next);
    }

    static object NextEnum(Enum e, int steps)
    {
        var values = Enum.GetValues(e.GetType());
        int i = Array.IndexOf(values, e);
        int n = values.Length;
        // Steps by position in the value list, not by number, so gaps between values do no harm.
        // With 3 values, position 0 and -10 steps: -10 % 3 is -1, and adding 3 gives position 2.
        return values.GetValue(((i + steps) % n + n) % n)!;
    }

    // ---- panel ----

    void Refresh()
    {
        if (info is null || session is null) return;
        var sb = new StringBuilder();
        sb.Append(Path.GetFileName(session.path)).Append("  ·  ").Append(session.Pieces().Count.ToString(CultureInfo.InvariantCulture)).Append(" pieces\n");
        sb.Append("New piece (K): ").Append(EditorKinds.pieceKinds[kindIndex].name).Append('\n');
        var rc = selected;
        if (rc is not null)
        {
            var p = rc.transform.position;
            var s = rc.transform.localScale;
            sb.Append(rc.gameObject.name).Append('\n');
            // The invariant culture keeps the decimal point the same on every system; up to three
            // decimals are shown, so 2.50 reads 2.5.
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"at ({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###})  size ({s.X:0.###}, {s.Y:0.###}, {s.Z:0.###})\n"));
            // The offsets carry their sign: 0.5 shows as +0.5, -0.5 as -0.5 and zero as +0.
            if (rc.placementParent is { } par && par.IsAlive())
                sb.Append(string.Create(CultureInfo.InvariantCulture,
                    $"on {par.gameObject.name}: {rc.alignX} {rc.alignXOffset:+0.###;-0.###;+0}  {rc.alignY} {rc.alignYOffset:+0.###;-0.###;+0}  {rc.alignZ} {rc.alignZOffset:+0.###;-0.###;+0}\n"));
            var fields = PanelFields(rc);
            for (int i = 0; i < fields.Count; i++)
            {
                var v = fields[i].field.GetValue(fields[i].panel);
                // Floats are formatted apart to round them to three decimals; the other values use
                // their usual text, which for choices is the name.
                var text = v is float f ? f.ToString("0.###", CultureInfo.InvariantCulture) : Convert.ToString(v, CultureInfo.InvariantCulture);
                sb.Append(i == fieldIndex ? "> " : "   ").Append(fields[i].field.Name).Append(": ").Append(text).Append('\n');
            }
        }
        sb.Append(status);
        info.text = sb.ToString();
    }
}
