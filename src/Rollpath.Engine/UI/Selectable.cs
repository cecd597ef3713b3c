namespace Rollpath.Engine.UI;

public enum Transition { None = 0, ColorTint = 1 }

/// <summary>The tints of a control's states, applied to its target graphic by cross-fade on real time.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of controls. A control is interactable when <see cref="interactable"/> is set and every group above
/// allows interaction. A control that is not interactable still takes the pointer (its graphic swallows the
/// touch), but does nothing with it.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] bool m_Interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NonSerialized] protected bool isPointerDown;

    public bool interactable
    {
        get => m_Interactable;
        set { if (m_Interactable == value) return; m_Interactable = value; ApplyState(false); }
    }

    /// <summary>Set and allowed by every group above.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var g in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    Graphic? Target => targetGraphic is not null && targetGraphic.IsAlive() ? targetGraphic : GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(true);
    protected override void OnDisable() { isPointerDown = false; ApplyState(true, Color.white); }

    void ApplyState(bool instant, Color? forced = null)
    {
        if (transition != Transition.ColorTint) return;
        var g = Target;
        if (g is null) return;
        var c = forced ?? (!IsInteractable() ? colors.disabledColor : isPointerDown ? colors.pressedColor : colors.normalColor) * colors.colorMultiplier;
        g.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState(false);
    }
}

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it (and not dragged away).</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serializable] public class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke(this);
    }
}

/// <summary>A button type of its own for the game's controls to derive from.</summary>
public class GenericButton : Button { }

public enum EventTriggerType { PointerDown = 2, PointerUp = 3, PointerClick = 4 }

/// <summary>
/// Runs handlers on pointer down, up and click of its object. It takes no drags, so a drag that starts on it
/// goes on to the scroll view or drag handler above.
/// </summary>
public class EventTrigger : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public UIEvent callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>The entry for an event type, created when missing.</summary>
    public Entry For(EventTriggerType type)
    {
        var e = triggers.FirstOrDefault(t => t.eventID == type);
        if (e is null) triggers.Add(e = new Entry { eventID = type });
        return e;
    }

    void Run(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == type) e.callback.Invoke(data);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
}
