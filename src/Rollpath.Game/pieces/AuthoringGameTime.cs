using Rollpath.Engine;

namespace Rollpath.Game;

// The game-time half of the placement handle, which the bakes and the checkpoint numbering use. Its edit-time
// half (handles, box alignment) is the authoring tools' own partial file.

/// <summary>
/// The placement handle of a level piece while a level is authored. In a running game (or without a piece to
/// place) a handle removes its own object in its first per-frame step, so none survives into play.
/// </summary>
public partial class RemoteControl : Component
{
    /// <summary>The piece object this handle places; writable at any time.</summary>
    public GameObject? controller;

    /// <summary>The handle this one is placed relative to; none at the top of a placement chain.</summary>
    public RemoteControl? placementParent;

    protected override void Update()
    {
        if (!ControllerGeneric.authoring || controller is null || !controller.IsAlive())
        {
            Destroy(gameObject);
            return;
        }
        AuthoringUpdate();
    }

    /// <summary>The handle's per-frame work while authoring.</summary>
    partial void AuthoringUpdate();
}
