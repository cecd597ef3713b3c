using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using static Rollpath.Game.MapUiKit;

namespace Rollpath.Game;

public partial class GameUI
{
    /// <summary>The screen rectangle the rivals' labels lie in, under every panel.</summary>
    public RectTransform? rivalLabels;
}

public static partial class MapTemplates
{
    /// <summary>Height of a rival's label point above its ball: over the marker and its crown.</summary>
    public const float RivalLabelHeight = 1.75f;

    static void BuildRivalLabels(RectTransform root, GameUI ui)
    {
        var area = Full(root, "Rival Labels");
        area.SetAsFirstSibling();
        area.gameObject.AddComponent<LabelDepthOrder>();
        ui.rivalLabels = area;
    }

    /// <summary>Gives a rival a screen label over its ball (place and name) and moves its race entry's texts
    /// there; without the map interface the rival keeps its own texts.</summary>
    public static ScreenLabel? AttachRivalLabel(RaceBall rival)
    {
        var area = GameUI.Existing?.rivalLabels;
        var entry = rival.playerAI;
        var ball = rival.Ball;
        if (area is null || !area.IsAlive() || entry is null || ball is null || !ball.IsAlive()) return null;
        var holder = RectTransform.Create("Label " + rival.idplayer.ToString(System.Globalization.CultureInfo.InvariantCulture), area);
        holder.anchorMin = holder.anchorMax = Vector2.Zero;
        holder.pivot = new Vector2(0.5f, 0f);
        holder.sizeDelta = new Vector2(220, 70);
        var content = Full(holder, "Content");
        var number = Label(content, "Number", "", 30, new Vector2(-4, 18), new Vector2(60, 36), TextAnchor.MiddleRight, gold);
        var suffix = Label(content, "Suffix", "", 18, new Vector2(42, 22), new Vector2(40, 26), TextAnchor.MiddleLeft, gold);
        Img(content, "Backdrop", "map_a_pill", new Vector2(0, -16), new Vector2(170, 30), sliced: true).color = new Color(0.03f, 0.04f, 0.12f, 0.45f);
        var name = Label(content, "Name", entry.txt_name is { } old && old.IsAlive() ? old.text : "", 20, new Vector2(0, -16), new Vector2(220, 30));
        // the world texts are not drawn; the label takes their place
        var worldTexts = entry.txt_name is { } t && t.IsAlive() ? t.transform.parent : null;
        entry.txt_number = number;
        entry.txt_stt = suffix;
        entry.txt_name = name;
        if (worldTexts is not null && worldTexts.gameObject.name == "Texts") EngineObject.Destroy(worldTexts.gameObject);
        var label = holder.gameObject.AddComponent<ScreenLabel>();
        label.target = ball.transform;
        label.offset = new Vector3(0f, RivalLabelHeight, 0f);
        label.content = content.gameObject;
        label.Place();
        return label;
    }
}
