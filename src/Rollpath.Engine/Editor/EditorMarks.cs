namespace Rollpath.Engine.Editor;

/// <summary>
/// Marks a component class whose callbacks (start, per frame, after frame) the editor runs also while a scene is
/// edited, not only while the game plays. The mark is inherited by derived classes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunInEditModeAttribute : Attribute { }

/// <summary>
/// Marks a component class as a selection base: a pick on any object below one that carries such a component
/// selects that object instead.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class SelectionBaseAttribute : Attribute { }

/// <summary>A component that draws an overlay while its object is the editor's selection.</summary>
public interface IDrawSelectedOverlay
{
    void OnDrawSelectedOverlay(EditorOverlay overlay);
}

/// <summary>A component with a repaint-time step (run at every scene repaint, selected or not); it registers
/// itself with <see cref="EditorHost.RegisterRepaint"/> while enabled.</summary>
public interface IEditorRepaint
{
    void OnEditorRepaint();
}
