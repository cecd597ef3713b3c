/*
 * Gives dialogs their text helpers and the menu its layout components and bubbles. A bubble raises
 * DialogEnabledEvent when enabled; the aligned pairs listen from their Start on, measure their two
 * parts and let AnchorAligner place them, and they also realign when a text's size changes.
 * ScreenAnchor works apart from this in world space: it measures its sprite in pixels through the
 * camera, then projects a chosen screen spot back onto the sprite's plane. Several components work
 * by one-shot flags that Update clears, so a new pass has to be requested.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The numbers matter here and in VAlign: ScreenAnchor multiplies half the screen size by them, so
/// 0, 1 and 2 must stay the near edge, the middle and the far edge.
/// </summary>
public enum HAlign { left = 0, center = 1, right = 2 }
public enum VAlign { bottom = 0, center = 1, top = 2 }
public enum OffsetUnits { ScreenUnits = 0, SpriteUnits = 1 }

public partial class GenericDialog
{
    /// <summary>Earned point icons are white, the others dark grey.</summary>
    public static readonly Color pointEarned = new(1f, 1f, 1f, 1f);
    public static readonly Color pointNotEarned = new(0.118f, 0.118f, 0.118f, 1f);

    /// <summary>"mm:ss." and "hh" of a time in seconds; a gap puts <paramref name="sign"/> before the minutes.</summary>
    public static void TimeTexts(float seconds, out string minSec, out string hundreds, string sign = "")
    {
        // With sign "-", minutes 1, seconds 5 and hundredths 7 give "-01:05." and "07". The sign
        // is plain text and is not derived from the seconds.
        Utils.GetSplitedTime(seconds, out int m, out int s, out int h);
        minSec = sign + m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture) + ".";
        hundreds = h.ToString("00", CultureInfo.InvariantCulture);
    }

    public static void SetTime(Text? minSecText, Text? hundredsText, float seconds, string sign = "")
    {
        TimeTexts(seconds, out var ms, out var h, sign);
        if (minSecText is not null) minSecText.text = ms;
        if (hundredsText is not null) hundredsText.text = h;
    }

    public static void SetShown(Component? c, bool shown)
    {
        // A missing or already destroyed component is passed over, so callers need no check of
        // their own.
        if (c is not null && c.IsAlive()) c.gameObject.SetActive(shown);
    }

    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Hides its object as soon as it is created.</summary>
public class HideInGame : Component
{
    protected override void Awake() => gameObject.SetActive(false);
}

/// <summary>Scales its object by the screen's aspect ratio once (or whenever <see cref="doScale"/> is set again).</summary>
public class RectTransformAspectScaler : Component
{
    public float aspectFrom = 1.333333f;
    public float aspectTo = 1.777777f;
    public float scaleFrom = 1f;
    public float scaleTo = 1.12f;
    public bool doScale = true;
    /// <summary>
    /// While this is set the component is gone after its first pass, so setting doScale again works
    /// only with it off.
    /// </summary>
    public bool destroyAfter = true;

    protected override void Update() => UpdateScaleForAspectRatio();

    public void UpdateScaleForAspectRatio()
    {
        if (!doScale) return;
        doScale = false;
        float s = GetScaleForAspectRatio(scaleFrom, scaleTo, aspectFrom, aspectTo);
        // Replaces the object's scale on all three axes instead of multiplying it.
        transform.localScale = new Vector3(s);
        if (destroyAfter) Destroy(this);
    }

    /// <summary>Linear in the screen's width / height, not clamped.</summary>
    public static float GetScaleForAspectRatio(float scaleFrom_, float scaleTo_, float aspectFrom_, float aspectTo_)
    {
        var size = UISystem.current?.screenSize ?? UISystem.defaultScreenSize;
        float r = size.Y > 0 ? size.X / size.Y : aspectTo_;
        // With the default range, a ratio of 1.333 gives 1, 1.556 gives 1.06 and 1.778 gives 1.12;
        // a wider 2.0 goes on to 1.18. A screen height of 0 counts as aspectTo_ and so gives
        // scaleTo_. The two aspects must differ, since their difference is the divisor.
        return scaleFrom_ + (scaleTo_ - scaleFrom_) * (r - aspectFrom_) / (aspectTo_ - aspectFrom_);
    }
}

/// <summary>Realigns its parts whenever a dialog is enabled, from its first frame on.</summary>
public abstract class DialogAlignedPair : Component
{
    [NonSerialized] bool subscribed;

    protected override void Start()
    {
        // Subscribing does not align anything yet; that waits for the next raised event or for a
        // subclass's size check.
        GenericDialog.DialogEnabledEvent += OnDialogEnabled;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The static event would keep a destroyed component referenced. The flag covers an object
        // destroyed before its Start ran.
        if (subscribed) GenericDialog.DialogEnabledEvent -= OnDialogEnabled;
        subscribed = false;
    }

    public void OnDialogEnabled() => DoAlign();

    public abstract void DoAlign();
}

/// <summary>Lays an image and a text side by side about the anchor's position; realigns when the text's size changes.</summary>
public class AnchorImageText : DialogAlignedPair
{
    public RectTransform? rectTransform;
    public Image? image;
    public Text? text;
    public HAlign horizontalAlign = HAlign.center;
    public float spaceBetween = 12f;
    public float imageYOffset;
    public float textYOffset;
    public Vector2 currentImageSize, currentTextSize, currentAnchorSize;

    protected override void Start()
    {
        // Zero sizes make the first Update see a difference for a text that has any size, which
        // brings about the first alignment.
        currentImageSize = currentTextSize = currentAnchorSize = Vector2.Zero;
        base.Start();
    }

    protected override void Update()
    {
        // Only the text is watched. A resized image or a moved anchor is picked up at the next
        // alignment.
        if (text is not null && TextSize(text) != currentTextSize) DoAlign();
    }

    /// <summary>
    /// Width is what the text wants to occupy, but height is its rectangle's, so a change of
    /// wording shows up in X.
    /// </summary>
    internal static Vector2 TextSize(Text t) => new(t.preferredWidth, t.rectTransform.sizeDelta.Y);

    public override void DoAlign()
    {
        rectTransform ??= GetComponent<RectTransform>();
        // Leaving before the sizes are stored means Update keeps trying until the missing part is
        // assigned.
        if (rectTransform is null || image is null || text is null) return;
        currentImageSize = image.rectTransform.sizeDelta;
        currentTextSize = TextSize(text);
        currentAnchorSize = rectTransform.sizeDelta;
        AnchorAligner.Align(rectTransform, image.rectTransform, text.rectTransform, currentImageSize.X, currentTextSize.X,
            horizontalAlign, spaceBetween, imageYOffset, textYOffset);
    }
}

/// <summary>Lays two texts side by side about the anchor's position.</summary>
public class AnchorTextText : DialogAlignedPair
{
    public RectTransform? rectTransform;
    public Text? text1, text2;
    public HAlign horizontalAlign = HAlign.center;
    public float spaceBetween = 2f;
    public float text1YOffset;
    public float text2YOffset;
    public Vector2 currentText1Size, currentText2Size, currentAnchorSize;

    protected override void Start()
    {
        currentText1Size = currentText2Size = currentAnchorSize = Vector2.Zero;
        base.Start();
    }

    protected override void Update()
    {
        if (text1 is null || text2 is null) return;
        // Either text can change the layout of both, so a difference in one realigns the pair.
        if (AnchorImageText.TextSize(text2) != currentText2Size || AnchorImageText.TextSize(text1) != currentText1Size) DoAlign();
    }

    public override void DoAlign()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform is null || text1 is null || text2 is null) return;
        currentText1Size = AnchorImageText.TextSize(text1);
        currentText2Size = AnchorImageText.TextSize(text2);
        currentAnchorSize = rectTransform.sizeDelta;
        AnchorAligner.Align(rectTransform, text1.rectTransform, text2.rectTransform, currentText1Size.X, currentText2Size.X,
            horizontalAlign, spaceBetween, text1YOffset, text2YOffset);
    }
}

/// <summary>
/// Treats the positions as the centres of the anchor and the parts. For an anchor at x = 0 with
/// width 200, parts 40 and 100 wide and a gap of 12, left gives -80 and 2, center gives -56 and 26,
/// and right gives -32 and 50.
/// </summary>
static class AnchorAligner
{
    /// <summary>Places a first and a second part in the anchor's parent space, by the anchor's width and position.</summary>
    public static void Align(RectTransform anchor, RectTransform first, RectTransform second, float iw, float tw,
        HAlign align, float s, float firstYOffset, float secondYOffset)
    {
        var a = anchor.anchoredPosition;
        float W = anchor.sizeDelta.X;
        float ix = first.anchoredPosition.X, tx = second.anchoredPosition.X;
        switch (align)
        {
            case HAlign.left:
                ix = a.X - W / 2 + iw / 2;
                tx = a.X - W / 2 + iw + s + tw / 2;
                break;
            case HAlign.center:
                // Half of the joined width; the anchor's own width plays no role in this case.
                float h = (iw + s + tw) / 2;
                ix = a.X - h + iw / 2;
                tx = a.X + h - tw / 2;
                break;
            case HAlign.right:
                ix = a.X + W / 2 - tw - s - iw / 2;
                tx = a.X + W / 2 - tw / 2;
                break;
        }
        first.anchoredPosition = new Vector2(ix, a.Y + firstYOffset);
        second.anchoredPosition = new Vector2(tx, a.Y + secondYOffset);
    }
}

/// <summary>Places its world-space sprite at a fixed spot of the screen, once or whenever <see cref="doUpdate"/> is set.</summary>
public class ScreenAnchor : Component
{
    public Camera? camera;
    public HAlign H_align;
    public float H_offset;
    public OffsetUnits H_units;
    public VAlign V_align;
    public float V_offset;
    public OffsetUnits V_units;
    public bool doUpdate = true;
    public Renderer? sprite;
    public float spriteScreenWidth, spriteScreenHeight;
    public BoxCollider? referenceCollider;
    [NonSerialized] public Vector3 projPlaneNormal = new(0, 0, -1);
    [NonSerialized] public Vector3 projPlanePoint;
    public bool firstUpdate = true;

    protected override void Start() => sprite ??= GetComponent<Renderer>();

    protected override void Update()
    {
        // firstUpdate secures one pass even when doUpdate was saved as off. In edit mode it runs
        // each frame, so changed settings show at once.
        if (camera is null || !(doUpdate || firstUpdate || Rollpath.Engine.Engine.current?.inEditMode == true)) return;
        if (referenceCollider is not null)
        {
            // The collider serves only as a measure: it is on while its bounds are read and is
            // switched off again at the end of the pass.
            referenceCollider.enabled = true;
            projPlanePoint = referenceCollider.transform.position;
        }
        else projPlanePoint = sprite?.transform.position ?? transform.position;
        // Order matters: the position uses the pixel sizes for SpriteUnits offsets, and both steps
        // need the plane point or bounds prepared above.
        UpdateScreenSize();
        UpdatePosition();
        firstUpdate = doUpdate = false;
        if (referenceCollider is not null) referenceCollider.enabled = false;
    }

    public Bounds GetSpriteBounds() =>
        referenceCollider is not null ? referenceCollider.bounds : sprite?.bounds ?? new Bounds(transform.position, Vector3.Zero);

    public void UpdateScreenSize()
    {
        if (camera is null) return;
        var b = GetSpriteBounds();
        var c = b.center;
        var e = b.extents;
        // Extents are half sizes, so these two points are the left and right edges at the depth of
        // the centre.
        spriteScreenWidth = ScreenDistance(c - new Vector3(e.X, 0, 0), c + new Vector3(e.X, 0, 0));
        spriteScreenHeight = ScreenDistance(c + new Vector3(0, e.Y, 0), c - new Vector3(0, e.Y, 0));
    }

    float ScreenDistance(Vector3 a, Vector3 b)
    {
        var pa = camera!.WorldToScreenPoint(a);
        var pb = camera.WorldToScreenPoint(b);
        return Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
    }

    public void UpdatePosition() => transform.position = GetSpritePosition(H_align, H_offset, H_units, V_align, V_offset, V_units);

    public Vector3 GetSpritePosition(HAlign h_align, float h_offset, OffsetUnits h_units, VAlign v_align, float v_offset, OffsetUnits v_units)
    {
        float sw = Screen.width, sh = Screen.height;
        // Other unit values leave the offset as plain pixels.
        float xo = h_units switch { OffsetUnits.SpriteUnits => h_offset * spriteScreenWidth, OffsetUnits.ScreenUnits => h_offset * sw, _ => h_offset };
        float yo = v_units switch { OffsetUnits.SpriteUnits => v_offset * spriteScreenHeight, OffsetUnits.ScreenUnits => v_offset * sh, _ => v_offset };
        // On a screen 1920 wide, right gives (int)(1920 * 2) * 0.5 = 1920. An offset of -0.5
        // SpriteUnits with a sprite 200 pixels wide subtracts 100, so x = 1820 and a centred
        // sprite touches the edge from inside.
        float x = xo + (int)(sw * (int)h_align) * 0.5f;
        float y = yo + (int)(sh * (int)v_align) * 0.5f;
        return OnPlane(new Vector2(x, y));
    }

    Vector3 OnPlane(Vector2 screen)
    {
        if (camera is null) return transform.position;
        var ray = camera.ScreenPointToRay(screen);
        float denom = Vector3.Dot(ray.direction, projPlaneNormal);
        // A ray parallel to the plane never meets it, and the division below would blow up, so the
        // ray's origin is returned.
        if (MathF.Abs(denom) < 1e-6f) return ray.origin;
        // Distance along the ray to the plane: from z = -10 looking along +z at a plane through z
        // = 0, it is -10 / -1 = 10.
        float t = Vector3.Dot(projPlanePoint - ray.origin, projPlaneNormal) / denom;
        return ray.GetPoint(t);
    }

    /// <summary>
    /// Measured from the world origin along x, so under a perspective camera the result holds for
    /// that depth only.
    /// </summary>
    public float WorldToScreenSize(float size) => camera is null ? 0f : ScreenDistance(Vector3.Zero, new Vector3(size, 0, 0));

    /// <summary>
    /// Measured on the current plane from the screen's (0, 0) corner, so projPlanePoint must be set
    /// by an earlier Update. Without a camera both points coincide and the result is 0.
    /// </summary>
    public float ScreenToWorldSize(float size) => Vector3.Distance(OnPlane(Vector2.Zero), OnPlane(new Vector2(size, 0)));
}

/// <summary>The points bubble of the top menu's points counter.</summary>
public class BubblePoints : GenericDialog
{
    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Lets aligned pairs lay themselves out again now that the bubble is active.
        FireDialogEnabledEvent();
    }
}

/// <summary>A bubble that closes itself on the first touch after 0.2 s of real time.</summary>
public class BubbleWildcardInfo : GenericDialog
{
    public bool respondsToTouch;
    /// <summary>
    /// The running wait, kept so that OnDisable can cancel it; null once the touch handler is
    /// attached.
    /// </summary>
    [NonSerialized] Routine? pending;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        respondsToTouch = false;
        pending = StartCoroutine(RespondToTouchLater());
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        // Without this a bubble hidden within the first 0.2 s could still attach its touch handler
        // afterwards.
        if (pending is not null) StopCoroutine(pending);
        pending = null;
        // respondsToTouch doubles as the record of the subscription, so the handler is removed
        // exactly when it was added.
        if (respondsToTouch) EventManager.OneTouchBeginEvent -= OnTouchBegin;
        respondsToTouch = false;
    }

    public IEnumerator RespondToTouchLater()
    {
        // Real time runs on while a paused game holds the time scale at 0, so the bubble can still
        // be dismissed then.
        float start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < 0.2f) yield return null;
        EventManager.OneTouchBeginEvent += OnTouchBegin;
        respondsToTouch = true;
        pending = null;
    }

    /// <summary>
    /// When the fade completes the object is deactivated, and OnDisable then detaches this handler.
    /// </summary>
    public void OnTouchBegin(Vector3 touchPosition) => FadeOut(true, 0.05f);
}
