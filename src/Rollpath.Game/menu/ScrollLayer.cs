/*
 * Keeps a draw layer aligned with the scroll content by copying its size and position on each
 * ScrollMovedEvent, from Start until OnDestroy.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>One of the strip's draw layers: lies exactly over the scroll content as it moves.</summary>
public class ScrollLayer : Component
{
    public RectTransform? rectTransform;
    public RectTransform? scrollContent;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Start() => ScrollRectController.ScrollMovedEvent += OnScrollMove;

    protected override void OnDestroy() => ScrollRectController.ScrollMovedEvent -= OnScrollMove;

    public void OnScrollMove()
    {
        if (rectTransform is null || scrollContent is null || !scrollContent.IsAlive()) return;
        // Scale is not copied: ScrollLevels.Init multiplies content and layers by the same factor,
        // and that must stay so.
        rectTransform.sizeDelta = scrollContent.sizeDelta;
        rectTransform.localPosition = scrollContent.localPosition;
    }
}
