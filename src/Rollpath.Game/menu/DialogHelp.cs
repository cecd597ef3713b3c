/*
 * Steps the player through help pages held in three parallel arrays, where the length of
 * pageImages sets the page count and the picture and label arrays may be shorter. Enabling the
 * dialog goes back to page 0 through SetFirstPage. OnButtonNext then moves on through AdvancePage,
 * which swaps marker and label at once but fades the pictures one after the other, until the last
 * page closes the dialog. Disabling it stores the preference that WasViewed reads, whichever page
 * was reached.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The help pages: one picture, one label and one marker per page; Next on the last page closes it.</summary>
public class DialogHelp : GenericDialog
{
    public const string wasViewedPPKey = "HelpDialogWasViewed";
    static readonly Color markerOff = new(0.5f, 0.5f, 0.5f, 1f);

    public RectTransform? pivotRect;
    public Image?[] helpImages = Array.Empty<Image?>();
    public Text?[] helpLabels = Array.Empty<Text?>();
    public Image?[] pageImages = Array.Empty<Image?>();
    public int currentIndex;
    public Button? buttonNext;
    /// <summary>The button's label: "NEXT", and "GOT IT" on the last page, which closes the dialog.</summary>
    public Text? buttonNextLabel;

    public static bool WasViewed() => UserPrefs.getBool(wasViewedPPKey, false);

    protected override void Start()
    {
        UpdatePivot();
        base.Start();
    }

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        SetFirstPage();
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        UserPrefs.setBool(wasViewedPPKey, true);
        UserPrefs.Save();   // a later kill does not bring the help back
    }

    int pageCount => pageImages.Length;

    public void SetFirstPage()
    {
        for (int i = 0; i < pageCount; i++)
        {
            var picture = At(helpImages, i);
            var label = At(helpLabels, i);
            // Fades still running from an earlier showing are killed first, or they would go on
            // writing alpha over the values set below.
            if (picture is not null) Tweening.Kill(picture);
            if (label is not null) Tweening.Kill(label);
            if (At(pageImages, i) is { } marker) marker.color = i == 0 ? Color.white : markerOff;
            SetShown(picture, i == 0);
            SetShown(label, i == 0);
            if (picture is not null) picture.color = Utils.SetAlpha(picture.color, 1f);
            if (label is not null) label.color = Utils.SetAlpha(label.color, 1f);
        }
        currentIndex = 0;
        UpdateNextLabel();
    }

    void UpdateNextLabel()
    {
        // With 4 pages the last index is 3, so index 3 gives "GOT IT"; with one page or none the
        // test holds from the start.
        if (buttonNextLabel is not null) buttonNextLabel.text = currentIndex >= pageCount - 1 ? "GOT IT" : "NEXT";
    }

    public void OnButtonNext()
    {
        if (currentIndex < pageCount - 1) AdvancePage();
        else
        {
            // The index now lies past the last page, so another press while the dialog closes
            // comes here again and not into AdvancePage. SetFirstPage puts it back to 0.
            currentIndex++;
            UserInterface.GetInstance()?.CloseModalDialog(true);
        }
    }

    void AdvancePage()
    {
        int c = currentIndex, n = c + 1;
        if (At(pageImages, c) is { } markerC) markerC.color = markerOff;
        if (At(pageImages, n) is { } markerN) markerN.color = Color.white;
        var next = At(helpImages, n);
        var current = At(helpImages, c);
        if (next is not null)
        {
            // The next picture is active from now on but stays unseen at alpha 0 until its own
            // fade starts.
            next.gameObject.SetActive(true);
            next.color = Utils.SetAlpha(next.color, 0f);
        }
        // The next picture fades in only when the current one has gone, or at once if there is no
        // current one. Real time keeps both fades independent of the game's time scale.
        if (current is not null)
            current.TweenFade(0f, 0.15f).SetUpdate(TimeBasis.Real).OnComplete(() =>
            {
                current.gameObject.SetActive(false);
                next?.TweenFade(1f, 0.15f).SetUpdate(TimeBasis.Real);
            });
        else next?.TweenFade(1f, 0.15f).SetUpdate(TimeBasis.Real);
        SetShown(At(helpLabels, c), false);
        SetShown(At(helpLabels, n), true);
        currentIndex = n;
        UpdateNextLabel();
    }

    /// <summary>Moves the pivot onto <see cref="pivotRect"/> without moving the rectangle, so fades grow about it.</summary>
    void UpdatePivot()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || pivotRect is null) return;
        var size = rt.rect.size;
        // The size is a divisor below, so a rectangle without width or height keeps its pivot.
        if (size.X == 0 || size.Y == 0) return;
        var local = transform.InverseTransformPoint(pivotRect.transform.position);
        // The offset becomes a share of the size for the pivot and is added unchanged to the
        // position, which cancels the shift. For a 600 by 400 dialog with pivot (0.5, 0.5) and an
        // offset of (150, -100), the pivot becomes (0.75, 0.25).
        rt.pivot += new Vector2(local.X / size.X, local.Y / size.Y);
        rt.anchoredPosition += new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Null for an index outside the array as well as for an empty slot, so callers need one check
    /// for both.
    /// </summary>
    static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;
}
