using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

public partial class ScrollLevels
{
    public static readonly string[] layerNames = { "Layer Backgrounds", "Layer Points", "Layer Labels", "Layer Buttons" };

    /// <summary>
    /// Builds the strip over the whole of <paramref name="parent"/>: the scroll view with its content, the four
    /// layers over the content and the five flying point icons. The pages come on the strip's first frame.
    /// </summary>
    public static ScrollLevels Build(RectTransform parent)
    {
        var root = RectTransform.Create("ScrollLevels", parent);
        UiBuild.Stretch(root, Vector2.Zero, Vector2.Zero);
        var strip = root.gameObject.AddComponent<ScrollLevels>();

        var view = RectTransform.Create("Scroll View", root);
        UiBuild.Stretch(view, Vector2.Zero, Vector2.Zero);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = MovementType.Elastic;
        scroll.inertia = true;

        var content = StripLayerRect("Content", view);
        content.gameObject.AddComponent<Image>();
        scroll.content = content;
        strip.scrollController = view.gameObject.AddComponent<ScrollRectController>();

        for (int i = 0; i < layerNames.Length; i++)
        {
            var layer = StripLayerRect(layerNames[i], view);
            layer.gameObject.AddComponent<CanvasGroup>();
            layer.gameObject.AddComponent<ScrollLayer>().scrollContent = content;
            strip.layers[i] = layer;
        }

        strip.imagesAniLevelPoints = new Image?[5];
        for (int k = 0; k < 5; k++)
        {
            var icon = UiBuild.Image("Point " + (k + 1), root, "icon_star", Vector2.Zero, new Vector2(56, 56));
            icon.gameObject.SetActive(false);
            strip.imagesAniLevelPoints[k] = icon;
        }
        return strip;
    }

    /// <summary>A rectangle at the view's left edge, as tall as the view, growing to the right from its top-left pivot.</summary>
    static RectTransform StripLayerRect(string name, RectTransform view)
    {
        var rt = RectTransform.Create(name, view);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
