/*
 * Checks that a floor opened in an editor session still owns its separate cube after a level event
 * has been fired.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

public class EditListenTests
{
    [Fact]
    public void Pieces_opened_for_editing_do_not_bake_when_a_level_event_comes()
    {
        using var w = new EditWorld();
        var s = w.Open("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 20] }, { "kind": "Floor", "name": "F", "position": [0, 0, 10], "length": 4, "width": 4 } ] }""");
        w.Frame(2);
        LevelController.FireLevelInPlace(s.level.transform);
        w.Frame();
        var floor = w.Piece(s, "F").GetComponent<ControllerFloor>()!;
        // Baking would show here as a cube that no longer hangs under its floor.
        Assert.Same(floor.transform, floor.cub!.transform.parent);
    }
}
