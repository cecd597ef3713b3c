using System.Numerics;

namespace Rollpath.Engine.UI;

public enum FitMode { Unconstrained = 0, PreferredSize = 1 }

/// <summary>
/// Sizes its rectangle to the preferred size of the graphic on the same object (a text's measured width, a
/// sprite's size), so that code reading <see cref="RectTransform.sizeDelta"/> sees the content's size. It fits
/// at once when a text on its object changes, and again at every layout pass of the canvases.
/// </summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.PreferredSize;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void Fit()
    {
        if (!enabled || destroyed) return;
        var g = gameObject.GetComponent<Graphic>();
        if (g is null) return;
        var rt = rectTransform;
        var size = rt.sizeDelta;
        if (horizontalFit == FitMode.PreferredSize)
        {
            if (rt.anchorMin.X != rt.anchorMax.X) rt.anchorMax = new Vector2(rt.anchorMin.X, rt.anchorMax.Y);
            size.X = g.preferredWidth;
        }
        if (verticalFit == FitMode.PreferredSize)
        {
            if (rt.anchorMin.Y != rt.anchorMax.Y) rt.anchorMax = new Vector2(rt.anchorMax.X, rt.anchorMin.Y);
            size.Y = g.preferredHeight;
        }
        if (size != rt.sizeDelta) rt.sizeDelta = size;
    }

    protected override void OnEnable() => Fit();
}
