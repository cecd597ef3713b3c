using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The direct start's screen texts: the level, the level time at the top, and a line at the bottom that says
/// what to do (swipe, paused, finished). The menu front end's own displays replace it where that front end runs.
/// </summary>
public class LevelHud : Component
{
    [NonSerialized] public Text? level, time, hint;
    [NonSerialized] public int levelNumber;
    [NonSerialized] public float? finishTime;

    public const string Ready = "Swipe to roll the ball  ·  Esc pause  ·  R restart";
    public const string Paused = "Paused  ·  Esc to resume";

    /// <summary>A screen canvas scaled from 1280 × 720 with the three texts.</summary>
    public static LevelHud Create(int levelNumber)
    {
        var go = new GameObject("Level HUD");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var hud = go.AddComponent<LevelHud>();
        hud.levelNumber = levelNumber;
        var font = Assets.Exists<Font>("Fonts/DejaVuSans-Bold") ? Assets.Load<Font>("Fonts/DejaVuSans-Bold") : null;
        hud.level = Label(canvas, "Level", font, 30, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(28, -18));
        hud.level.text = "LEVEL " + levelNumber.ToString(CultureInfo.InvariantCulture);
        hud.time = Label(canvas, "Time", font, 44, TextAnchor.UpperCenter, new Vector2(0.5f, 1), new Vector2(0, -14));
        hud.hint = Label(canvas, "Hint", font, 24, TextAnchor.LowerCenter, new Vector2(0.5f, 0), new Vector2(0, 22));
        hud.Refresh();
        return hud;
    }

    static Text Label(Canvas canvas, string name, Font? font, int size, TextAnchor anchor, Vector2 at, Vector2 offset)
    {
        // a dark copy a little below and right of the text keeps it readable over the sky and the floor
        var shadow = Make(canvas, name + " Shadow", font, size, anchor, at, offset + new Vector2(2, -2));
        shadow.color = new Color(0.05f, 0.1f, 0.2f, 0.55f);
        var text = Make(canvas, name, font, size, anchor, at, offset);
        text.color = Color.white;
        return text;
    }

    static Text Make(Canvas canvas, string name, Font? font, int size, TextAnchor anchor, Vector2 at, Vector2 offset)
    {
        var rt = RectTransform.Create(name, canvas.rectTransform);
        rt.anchorMin = rt.anchorMax = rt.pivot = at;
        rt.anchoredPosition = offset;
        rt.sizeDelta = new Vector2(1200, size * 1.4f);
        var t = rt.gameObject.AddComponent<Text>();
        t.font = font;
        t.fontSize = size;
        t.alignment = anchor;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        SetBoth(time, FormatTime(finishTime ?? Game.levelTime));
        string line = Game.gameState switch
        {
            GameState.Paused => Paused,
            _ when finishTime is { } t => "Finished in " + FormatTime(t) + "  ·  R to play again",
            _ => Ready,
        };
        SetBoth(hint, line);
    }

    /// <summary>Minutes, seconds and hundredths: "0:13.37".</summary>
    public static string FormatTime(float seconds)
    {
        Utils.GetSplitedTime(Math.Max(0f, seconds), out int m, out int s, out int h);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture) + "." + h.ToString("00", CultureInfo.InvariantCulture);
    }

    static void SetBoth(Text? t, string value)
    {
        if (t is null || !t.IsAlive() || t.text == value) return;
        t.text = value;
        var shadow = t.transform.parent?.Find(t.gameObject.name + " Shadow")?.GetComponent<Text>();
        if (shadow is not null) shadow.text = value;
    }
}
