/*
 * Builds the swipe-hint overlay as one object tree and wires its parts together. RegisterAll puts
 * BuildOverlay in the asset store under overlayPath, and each build joins the animated hint to a
 * TutorialTouchView and the buttons to a TutorialRecordControl and a GameRecorder.
 * TutorialInterface on the root holds both halves, which is how its static calls reach them. While
 * the overlay lives, RecordButtonsFollow keeps the two recording buttons in line with the
 * recorder's state.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using static Rollpath.Game.MapUiKit;

namespace Rollpath.Game;

/// <summary>
/// The swipe-hint overlay "Tutorial Canvas": the hint (trail head, stretching tail, hand) and the developer's
/// record and play controls over a recorder on the player's ball.
/// </summary>
public static class SwipeHintTemplates
{
    public const string overlayPath = "Map/TutorialCanvas";
    static readonly Color Ink = new(0.1f, 0.13f, 0.3f, 1f);

    public static void RegisterAll() => Assets.RegisterTemplate(overlayPath, BuildOverlay);

    static void Tint(Button b, Color c)
    {
        var image = b.GetComponent<Image>();
        if (image is not null) image.color = c;
    }

    public static GameObject BuildOverlay()
    {
        // The name has to be ObjectName, since TutorialInterface.GetInstance finds the overlay by
        // that name.
        var go = new GameObject(TutorialInterface.ObjectName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var root = RectTransform.Of(go);
        var overlay = go.AddComponent<TutorialInterface>();

        var hint = RectTransform.Create("Hint", root);
        hint.sizeDelta = Vector2.Zero;
        // the tail hangs below the head and turns with it
        var head = Img(hint, "Trail Head", "map_b_trail_head", Vector2.Zero, new Vector2(56f, 56f));
        // Parented to the head, not to the hint, so that the rotation set on the head carries the
        // tail with it.
        var tail = Img(head.rectTransform, "Trail Tail", "map_b_trail_tail", Vector2.Zero, new Vector2(28f, 56f));
        // With the pivot at the top edge, a larger height grows the tail downwards only and its
        // top stays at the head's centre.
        tail.rectTransform.pivot = new Vector2(0.5f, 1f);
        tail.rectTransform.anchoredPosition = new Vector2(0f, 0f);
        var hand = Img(hint, "Hand", "map_b_hand", new Vector2(26f, -52f), new Vector2(64f, 84f));
        var view = hint.gameObject.AddComponent<TutorialTouchView>();
        view.canvasRect = root;
        view.trailHead = head;
        view.trailTail = tail;
        view.hand = hand;
        overlay.touchView = view;

        var controls = Rect(root, "Record Controls", new Vector2(-150f, -60f), new Vector2(280f, 90f), new Vector2(1f, 1f));
        var control = controls.gameObject.AddComponent<TutorialRecordControl>();
        var recorder = controls.gameObject.AddComponent<GameRecorder>();
        control.gameRecorder = recorder;
        var record = Btn(controls, "Record", "button", "REC", new Vector2(-70f, 0f), new Vector2(120f, 60f), control, nameof(TutorialRecordControl.OnRec));
        // Stop lies exactly over Record and calls the same OnRec, so one handler serves both and
        // only one of the two should be active at a time.
        var stop = Btn(controls, "Stop", "button", "STOP", new Vector2(-70f, 0f), new Vector2(120f, 60f), control, nameof(TutorialRecordControl.OnRec));
        Tint(record, new Color(0.86f, 0.27f, 0.25f, 1f));
        Tint(stop, new Color(0.86f, 0.27f, 0.25f, 1f));
        control.buttonRec = record;
        control.buttonPlay = Btn(controls, "Play", "button", "", new Vector2(70f, 0f), new Vector2(120f, 60f), control, nameof(TutorialRecordControl.OnPlay));
        Tint(control.buttonPlay, new Color(0.3f, 0.72f, 0.42f, 1f));
        control.buttonPlayImage = Img(control.buttonPlay.GetComponent<RectTransform>()!, "Icon", "map_b_play", Vector2.Zero, new Vector2(36f, 36f));
        control.spritePlay = Sprite("map_b_play");
        control.spriteStop = Sprite("map_b_stop");
        control.textStatus = Label(controls, "Status", "", 26, new Vector2(0f, -58f), new Vector2(260f, 36f), color: Ink);
        recorder.btn_record = record.gameObject;
        recorder.btn_stop = stop.gameObject;
        // A new recorder is taken as idle, so the overlay starts with Record showing.
        stop.gameObject.SetActive(false);
        controls.gameObject.AddComponent<RecordButtonsFollow>().recorder = recorder;
        overlay.recordControl = control;
        return go;
    }
}

/// <summary>Shows the record control while the recorder is idle and the stop control while it records (the
/// recorder hides each one as it starts or stops).</summary>
public class RecordButtonsFollow : Component
{
    public GameRecorder? recorder;

    /// <summary>
    /// Running in LateUpdate lets it correct what Update calls changed in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        var r = recorder;
        if (r is null || !r.IsAlive()) return;
        // Record should be active exactly when nothing is recorded, so equal flags mean a
        // mismatch: active true with isRecording true hides it. SetActive is called only on a
        // mismatch, not each frame.
        if (r.btn_record is { } rec && rec.IsAlive() && rec.activeSelf == r.isRecording) rec.SetActive(!r.isRecording);
        if (r.btn_stop is { } stop && stop.IsAlive() && stop.activeSelf != r.isRecording) stop.SetActive(r.isRecording);
    }
}
