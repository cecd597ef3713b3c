using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A one-line name field: a tap focuses it, typed characters are added, backspace removes the last one and
/// Enter or a tap elsewhere leaves it. Only printable characters are kept, at most <see cref="maxLength"/>.
/// </summary>
public class NameField : Component, IPointerDownHandler, IPointerClickHandler
{
    public Text? label;
    public Text? placeholder;
    public const int MaxLength = 14;
    public int maxLength = MaxLength;
    public bool focused;
    string value = "";

    public string text
    {
        get => value;
        set
        {
            this.value = Clean(value);
            Refresh();
        }
    }

    public static string Clean(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var chars = s.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray();
        var clean = new string(chars);
        return clean.Length > MaxLength ? clean[..MaxLength] : clean;
    }

    /// <summary>Takes the press, so the tap is the field's and not the control's beneath it.</summary>
    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        focused = true;
        Refresh();
    }

    protected override void Update()
    {
        if (!focused) return;
        if (Input.GetMouseButtonDown(0) && !Hit())
        {
            focused = false;
            Refresh();
            return;
        }
        var s = value;
        foreach (char c in Input.inputString ?? "")
        {
            if (c == '\b') { if (s.Length > 0) s = s[..^1]; }
            else if (c == '\n' || c == '\r') focused = false;
            else if (!char.IsControl(c) && !char.IsSurrogate(c) && s.Length < maxLength) s += c;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && s.Length > 0) s = s[..^1];
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape)) focused = false;
        if (s == value && focused) return;
        value = s;
        Refresh();
    }

    bool Hit()
    {
        var hit = UISystem.current?.Raycast(new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        return hit is { graphic: { } g } && g.IsAlive() && g.transform.IsChildOf(transform);
    }

    void Refresh()
    {
        GameUI.SetText(label, value + (focused ? "|" : ""));
        if (placeholder is not null && placeholder.IsAlive()) placeholder.gameObject.SetActive(value.Length == 0 && !focused);
    }
}
