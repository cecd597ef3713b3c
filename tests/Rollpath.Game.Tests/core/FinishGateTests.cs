/*
 * Tests the level finish, its buttons and turning parts, and the contact and instant checkpoints,
 * either on bare objects from CodeLevel or on written level files played by a rolling ball. A stay
 * report from an open finish while the game is Playing raises a static event, and the session's
 * listener answers by moving the game to Finished. Each test calls CreateSession before it builds
 * or loads anything. Some effects are immediate and others need a frame, so the frames stepped
 * between an action and its check matter.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

using S = GameState;

/// <summary>The finish, its buttons and parts, the gate, and the rules of both checkpoints.</summary>
public class FinishGateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so no
    /// two tests share this world.
    /// </summary>
    readonly BallWorld b = new();
    public void Dispose() => b.Dispose();

    /// <summary>
    /// Steps until the condition holds or max frames have passed, and fails with the given text in
    /// the second case. The maximum is therefore also an upper bound on how long the behaviour may
    /// take.
    /// </summary>
    void Until(Func<bool> condition, int max, string what) =>
        Assert.True(b.host.StepUntil(condition, max, BallWorld.Step), what);

    /// <summary>A level in code: root, finish with <paramref name="buttons"/> buttons beside it, made ready.</summary>
    (GameObject root, LevelEnd end, LevelFinishActivator[] buttons) CodeLevel(int buttons)
    {
        var root = new GameObject("LEVEL");
        var finish = new GameObject("Level Finish");
        finish.transform.SetParent(root.transform);
        var end = finish.AddComponent<LevelEnd>();
        var list = new List<LevelFinishActivator>();
        for (int i = 0; i < buttons; i++)
        {
            var go = new GameObject("Button " + i);
            go.transform.SetParent(root.transform);
            go.AddComponent<BoxCollider>().isTrigger = true;
            list.Add(go.AddComponent<LevelFinishActivator>());
        }
        // Raised only once the finish and all buttons hang under the root that the event names.
        // The frame after it lets the components settle before a caller reads isActive.
        LevelController.FireLevelReady(root.transform);
        b.Frames(1);
        return (root, end, list.ToArray());
    }

    [Fact]
    public void The_finish_is_open_without_buttons_and_closed_while_one_is_off()
    {
        b.CreateSession();
        var (_, open, _) = CodeLevel(0);
        Assert.True(open.isActive);
        var (_, closed, buttons) = CodeLevel(3);
        Assert.False(closed.isActive);
        buttons[0].ActivateInstant();
        buttons[1].ActivateInstant();
        // Raised by hand for this level's root. Two of three buttons are on, so the finish is told
        // of a change and must still stay closed.
        LevelFinishActivator.LevelFinishActivatorOn(buttons[1].transform.root);
        b.Frames(1);
        Assert.False(closed.isActive);

        // closed: the stay report does nothing, the entry report logs
        Game.SetGameState(S.Playing);
        int ends = 0;
        LevelEnd.LevelEndEnterEvent += _ => ends++;
        closed.OnLevelEndTriggerStay();
        closed.OnLevelEndTriggerEnter();
        Assert.Equal(0, ends);
        Assert.Equal(S.Playing, Game.gameState);
        Assert.True(b.w.log.Contains("LevelEnd -> isActive = False"));

        // Switches on the one remaining button as well, and the finish must be open straight away,
        // with no frame stepped in between.
        closed.ActivateAllActivators();
        Assert.True(closed.isActive);
        Assert.All(buttons, a => Assert.True(a.isActivated));
    }

    [Fact]
    public void The_stay_report_raises_the_event_without_changing_the_state_and_nothing_happens_unless_playing()
    {
        b.CreateSession();
        var (_, end, _) = CodeLevel(0);
        var raised = new List<S>();
        LevelEnd.LevelEndEnterEvent += _ => raised.Add(Game.gameState);
        // The finish has no buttons and is open, so only the game state can be what holds both
        // reports back here.
        Game.SetGameState(S.ReadyToStart);
        end.OnLevelEndTriggerEnter();
        end.OnLevelEndTriggerStay();
        Assert.Empty(raised);
        Game.SetGameState(S.Playing);
        // Drops the changes recorded so far, including the one to Playing just above, so that the
        // list checked below holds only what the stay report caused.
        b.w.states.Clear();
        end.OnLevelEndTriggerStay();
        // only the session's listener changes the state: Playing to Finished, once
        Assert.Single(raised);
        Assert.Equal(new[] { S.Finished }, b.w.states);
        Assert.Equal(S.Playing, Game.gameStatePrevious);
    }

    [Fact]
    public void The_gate_opens_the_finish_whatever_its_buttons_say()
    {
        b.CreateSession();
        // The buttons sit 2.5 to either side of the ball's path from -3 to the finish at 3. The
        // ball passes between them, which the last assertion confirms: the finish is open although
        // neither was pressed.
        b.LoadAndSpawn(b.WriteLevel("Level.01", BallWorld.StartNode(-3) + "," + BallWorld.FloorNode("Floor", -10, 10) + ","
            + BallWorld.FinishNode(3, BallWorld.ButtonNode("A", 2.5f, 0) + BallWorld.ButtonNode("B", -2.5f, 0))));
        var end = BallWorld.Find("Level Finish")!.GetComponent<LevelEnd>()!;
        Assert.Equal(2, end.activators.Count);
        Assert.False(end.isActive);
        b.StartRun(6f);
        Until(() => Game.gameState == S.Finished, 200, "the gate finished the run");
        Assert.True(end.isActive);
        Assert.All(end.activators, a => Assert.False(a.isActivated));
    }

    [Fact]
    public void A_level_started_again_lists_its_buttons_once()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.03", BallWorld.StartNode(-3) + "," + BallWorld.FloorNode("Floor", -10, 10) + ","
            + BallWorld.FinishNode(3, BallWorld.ButtonNode("A", 2.5f, 0) + BallWorld.ButtonNode("B", -2.5f, 0))));
        var end = BallWorld.Find("Level Finish")!.GetComponent<LevelEnd>()!;
        // the map front end starts the same level object each time its menu opens
        Game.GetInstance()!.StartGameForDebug();
        b.Frames(3);
        Assert.Equal(2, end.activators.Count);
        // The count alone would still be 2 if one button were listed twice and the other lost.
        Assert.Equal(2, end.activators.Distinct().Count());
    }

    [Fact]
    public void A_button_pressed_by_the_ball_switches_on_after_its_animation_and_opens_the_finish()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.02", BallWorld.StartNode(-3) + "," + BallWorld.FloorNode("Floor", -10, 10) + ","
            + BallWorld.FinishNode(3, BallWorld.ButtonNode("A", 0, 0))));
        var button = BallWorld.Find("A")!.GetComponent<LevelFinishActivator>()!;
        var body = button.buttonBody!.transform;
        var on = new Material(Shader.Find("Lit")!) { name = "on" };
        var off = new Material(Shader.Find("Lit")!) { name = "off" };
        button.materialActivated = on;
        button.materialDeactivated = off;
        var end = BallWorld.Find("Level Finish")!.GetComponent<LevelEnd>()!;
        int switched = 0;
        // The handler also checks the event's argument: it must be the root of the level, not the
        // button itself.
        LevelFinishActivator.LevelFinishActivatorOnEvent += t => { switched++; Assert.Equal("LEVEL Level.02", t.gameObject.name); };

        b.StartRun(3f);
        // Contact takes effect in stages. The button counts as activated at once, with its
        // collider off and its sound played, while the event and the open finish have to wait for
        // the press animation.
        Until(() => button.isActivated, 100, "the ball pressed the button");
        Assert.False(button.collider!.enabled);
        Assert.Contains("button", b.audio.calls);
        var source = button.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 360f), (source.spatialBlend, source.spread));
        Assert.Equal(0, switched);
        Assert.False(end.isActive);
        Until(() => switched == 1, 20, "the press animation ended");
        Assert.Equal(new Vector3(1.4f, 1.4f, 0.75f), body.localScale);
        Assert.Same(on, body.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The finish is given one more frame after the event before it is expected to be open.
        b.Frames(1);
        Assert.True(end.isActive);

        // a world reset switches it off again and the finish closes (the ball is away from the button)
        b.body.position = new Vector3(0, 0.5f, -10f);
        b.body.velocity = Vector3.Zero;
        b.Frames(1);
        EventManager.WorldReset();
        EventManager.AfterWorldReset();
        b.Frames(1);
        Assert.False(button.isActivated);
        Assert.True(button.collider.enabled);
        Assert.Equal(Vector3.One, body.localScale);
        Assert.Same(off, body.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.False(end.isActive);
    }

    [Fact]
    public void A_world_reset_during_the_press_animation_stops_it()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.03", BallWorld.StartNode(-3) + "," + BallWorld.FloorNode("Floor", -10, 10) + ","
            + BallWorld.FinishNode(3, BallWorld.ButtonNode("A", 0, 0))));
        var button = BallWorld.Find("A")!.GetComponent<LevelFinishActivator>()!;
        var body = button.buttonBody!.transform;
        int switched = 0;
        LevelFinishActivator.LevelFinishActivatorOnEvent += _ => switched++;
        b.StartRun(3f);
        Until(() => button.isActivated, 100, "the ball pressed the button");
        // Puts the reset in the middle of the animation: the button is already activated but its
        // event hasn't been raised yet.
        b.Frames(3);
        EventManager.WorldReset();
        b.body.position = new Vector3(0, 0.5f, -8f);
        b.body.velocity = Vector3.Zero;
        // The test above allows the animation at most 20 frames, so one that survived the reset
        // would have raised its event within these 30.
        b.Frames(30);
        Assert.Equal(0, switched);
        Assert.False(button.isActivated);
        Assert.Equal(Vector3.One, body.localScale);
    }

    [Fact]
    public void A_level_finished_before_switches_its_buttons_on_at_once_without_the_event()
    {
        b.CreateSession();
        var (root, _, buttons) = CodeLevel(1);
        var body = new GameObject("body");
        body.AddComponent<MeshRenderer>();
        // Buttons from CodeLevel come without a body, so one is supplied here to make the pressed
        // scale visible.
        buttons[0].buttonBody = body;
        int switched = 0;
        LevelFinishActivator.LevelFinishActivatorOnEvent += _ => switched++;
        // The event reaches every level's buttons, and each must compare the root it carries with
        // its own. A foreign root has to leave this button off.
        LevelController.FireLevelFinishedBefore(new GameObject("other").transform);
        Assert.False(buttons[0].isActivated);
        LevelController.FireLevelFinishedBefore(root.transform);
        Assert.True(buttons[0].isActivated);
        Assert.Equal(new Vector3(1.4f, 1.4f, 0.75f), body.transform.localScale);
        Assert.Equal(0, switched);
    }

    [Fact]
    public void The_view_camera_moves_only_where_the_map_front_end_has_one_and_the_next_map_takes_the_spawn_point()
    {
        b.CreateSession();
        var (_, end, _) = CodeLevel(0);
        Game.SetGameState(S.Playing);
        end.OnLevelEndTriggerEnter();
        // With no map front end present, reaching the finish must not bring either singleton
        // object into being as a side effect of looking for it.
        Assert.Null(GameObject.Find("GameUI (Singleton)"));
        Assert.Null(GameObject.Find("GamePlay (Singleton)"));

        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        var view = new GameObject("camview").transform;
        view.localPosition = new Vector3(1, 2, 3);
        ui.camview = view;
        var play = new GameObject("GamePlay").AddComponent<GamePlay>();
        var next = new GameObject("next map").AddComponent<LevelMap>();
        next.start_Pos = new GameObject("start").transform;
        next.start_Pos.position = new Vector3(50, 1, 50);
        play.levelnext = next;
        // A second level is built now that the front end objects exist. The state has to be set
        // back to Playing as well, because the first finish ended the run and reports are ignored
        // otherwise.
        var (_, end2, _) = CodeLevel(0);
        Game.SetGameState(S.Playing);
        end2.OnLevelEndTriggerEnter();
        b.Frames(90);
        // Only z changes, from 3 to -15; x and y keep the values the view had before.
        Assert.Equal(new Vector3(1, 2, -15), view.localPosition);
        Assert.Equal(new Vector3(50, 1, 50), SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.False(SpawnPoint.isLevelStart);
    }

    [Fact]
    public void A_finish_part_turns_fifteen_degrees_at_its_speed_then_rests_with_its_material()
    {
        b.CreateSession(withSession: false);
        var go = new GameObject("part");
        go.AddComponent<MeshRenderer>();
        var part = go.AddComponent<LevelFinishActivatorPart>();
        var on = new Material(Shader.Find("Lit")!);
        part.materialActivated = on;
        b.Frames(1);
        part.ActivatePart();
        // About 7.2 degrees after two frames means roughly 3.6 a frame. Four frames would give
        // 14.4, so the fifth reaches 15, and the six stepped in total leave the part at rest.
        b.Frames(2);
        Assert.InRange(MathEx.Angle(Quaternion.Identity, go.transform.rotation), 7.1f, 7.3f);
        Assert.False(part.dormant);
        b.Frames(4);
        Assert.True(part.dormant);
        Assert.Same(on, go.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.InRange(MathEx.Angle(MathEx.Euler(15, 0, 0), go.transform.rotation), 0f, 0.01f);
        part.DeactivatePart();
        // The way back covers the same 15 degrees, so ten frames are ample.
        b.Frames(10);
        Assert.InRange(MathEx.Angle(Quaternion.Identity, go.transform.rotation), 0f, 0.01f);
    }

    // ---- checkpoints ----

    [Fact]
    public void A_contact_checkpoint_does_nothing_once_the_run_is_finished_and_drops_a_pending_activation_at_the_finish()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.04", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 30) + ","
            + BallWorld.ContactCheckpointNode(3f, 1, delay: 0.2f)));
        var checkpoint = BallWorld.Find("Checkpoint 1")!.GetComponent<CheckPointOnContact>()!;
        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);
        b.StartRun(3f);
        Until(() => checkpoint.willActivate, 100, "the ball entered");
        // Ends the level while the checkpoint's delay of 0.2 is still running. The pending
        // activation must be gone as soon as the call returns, and the 30 frames that follow show
        // that nothing fires late.
        LevelEnd.FireLevelEndEnter(new object());
        Assert.False(checkpoint.willActivate);
        b.Frames(30);
        Assert.Empty(activated);

        // finished: a new entry starts nothing
        Game.SetGameState(S.Finished);
        // The ball is released and sent from the origin towards the checkpoint at 3, so that a
        // real entry takes place and the Finished state alone has to block it.
        b.ball.ResumeMovement();
        b.body.position = new Vector3(0, 0.5f, 0);
        b.body.velocity = new Vector3(0, 0, 3f);
        b.Frames(60);
        Assert.False(checkpoint.willActivate);
        Assert.Empty(activated);
        // Still true because no checkpoint has taken over the spawn point.
        Assert.True(SpawnPoint.isLevelStart);
    }

    [Fact]
    public void A_second_ready_event_keeps_the_first_spawn_pose_and_a_second_entry_activates_again()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.05", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 40) + ","
            + BallWorld.ContactCheckpointNode(3f, 2, delay: 0.1f)));
        var checkpoint = BallWorld.Find("Checkpoint 2")!.GetComponent<CheckPointOnContact>()!;
        var root = checkpoint.transform.root;
        // The tuple holds copies of two structs, so later changes to the checkpoint can't alter
        // the values compared against.
        var pose = (checkpoint.spawnPosition, checkpoint.spawnRotation);
        Assert.Equal(new Vector3(0, 0.5415f, 3f), pose.spawnPosition);
        // With the level shifted by 5, a pose computed again by the second ready event would have
        // x = 5 instead of 0. The shift is undone below so that the ball, running along x = 0,
        // still meets the checkpoint.
        root.position += new Vector3(5, 0, 0);
        LevelController.FireLevelReady(root);
        Assert.Equal(pose, (checkpoint.spawnPosition, checkpoint.spawnRotation));
        root.position -= new Vector3(5, 0, 0);

        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);
        b.StartRun(3f);
        Until(() => activated.Count == 1, 150, "first activation");
        Assert.True(Vector3.Distance(pose.spawnPosition, SpawnPoint.GetSpawnPointObject().transform.position) < 1e-4f);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), SpawnPoint.GetSpawnPointObject().transform.rotation) < 0.01f);
        // Puts the ball back in front of the checkpoint without any reset, so the second
        // activation comes purely from entering again.
        b.body.position = new Vector3(0, 0.5f, 0);
        b.body.velocity = new Vector3(0, 0, 3f);
        Until(() => activated.Count == 2, 150, "second activation");
        // The values are the checkpoint's number, given as 2 in the level, reported once for each
        // entry; they are not a running count.
        Assert.Equal(new[] { 2, 2 }, activated);
    }

    [Fact]
    public void Skipping_an_instant_checkpoint_marks_it_without_moving_the_spawn_point_or_counting()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.06", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 40) + ","
            + BallWorld.InstantCheckpointNode(20f, 4)));
        var cp = BallWorld.Find("Instant 4")!.GetComponent<CheckpointInstant>()!;
        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);
        var before = SpawnPoint.GetSpawnPointObject().transform.position;
        // No run is started, so the ball stays far from the checkpoint at 20 and whatever changes
        // below comes from this call. The event does report number 4, but the game's checkpoint
        // count stays at 0 and the spawn point where it was.
        cp.SkipPoint();
        Assert.True(cp.isActivated);
        Assert.Equal(new[] { 4 }, activated);
        Assert.Equal(0, b.game.count_checkpoint);
        Assert.Equal(before, SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.True(SpawnPoint.isLevelStart);
        Assert.True(cp.par2!.activeSelf);
    }
}
