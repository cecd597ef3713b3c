using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>Removes itself (not its object) at its first frame in play.</summary>
public sealed class SelectRemoteControl : Component
{
    protected override void Start()
    {
        if (!ControllerGeneric.authoring) DestroyImmediate(this);
    }
}

/// <summary>Outside the editor its object goes at the end of the frame in which it was made.</summary>
public sealed class DestroyIfDevice : Component
{
    protected override void Awake()
    {
        if (!EditorHost.isInEditor) Destroy(gameObject);
    }
}

/// <summary>In play its object goes at the end of the frame in which it was made.</summary>
public sealed class DestroyIfPlay : Component
{
    protected override void Awake()
    {
        if (EditorHost.isPlaying) Destroy(gameObject);
    }
}

/// <summary>Scaffolding that exists only while editing: in play (or in a build) its object goes, at the end of
/// its first frame or, with <see cref="lateDestroy"/>, at the end of its first frame step.</summary>
public sealed class EditorTemporary : Component
{
    public bool lateDestroy;
    public bool firstUpdate = true;

    protected override void Start()
    {
        if (!lateDestroy) DestroyIfNotEditor();
    }

    protected override void Update()
    {
        if (!firstUpdate) return;
        if (lateDestroy) DestroyIfNotEditor();
        firstUpdate = false;
    }

    public void DestroyIfNotEditor()
    {
        if (!EditorHost.isInEditor || EditorHost.isPlaying) Destroy(gameObject);
    }
}
