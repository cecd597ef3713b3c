/*
 * Feeds simulated touches, keys and mouse events into a headless engine and reads them back
 * through the static Input class. A simulator call takes effect at the next host.Step, so each
 * test queues events, steps, and then checks the state of that one frame. Down, up, Began and
 * Ended states last a single frame, which makes the number of steps between checks significant.
 * Input and Screen are static and shared between engines, and the last test checks that creating a
 * new engine resets them.
 */
using System.Numerics;

namespace Rollpath.Engine.Tests.Input;

using Input = Rollpath.Engine.Input;

public class InputTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly InputSimulator sim;

    /// <summary>
    /// The host comes from a field initializer, which runs before the constructor body, so its
    /// engine exists when the simulator attaches.
    /// </summary>
    public InputTests() { sim = InputSimulator.Attach(host.engine); }
    public void Dispose() => host.Dispose();

    /// <summary>Records the touches each frame's Update sees.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Holds one array per Update, empty when there was no touch, so the index is the frame
        /// number counted from when the recorder started.
        /// </summary>
        public readonly List<Touch[]> frames = new();
        protected override void Update() => frames.Add(Input.allTouches);
    }

    [Fact]
    public void TouchGoesThroughBeganMovedStationaryEnded()
    {
        sim.BeginTouch(0, new Vector2(100, 200));
        host.Step();
        var t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), (t.phase, t.position, t.deltaPosition));
        Assert.Equal(new Vector3(100, 200, 0), Input.mousePosition);

        sim.MoveTouch(0, new Vector2(130, 180));
        host.Step();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -20)), (t.phase, t.deltaPosition));

        // A step without a queued event keeps the finger down and turns it Stationary with a zero
        // delta.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).deltaPosition);

        sim.EndTouch(0);
        host.Step();
        t = Input.GetTouch(0);
        // The touch is still listed in the frame in which it ends, at its last position. It
        // disappears one step later.
        Assert.Equal((TouchPhase.Ended, new Vector2(130, 180)), (t.phase, t.position));

        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void SecondFingerAndCancelAndSingleTouchMode()
    {
        sim.BeginTouch(0, new Vector2(10, 10)).BeginTouch(3, new Vector2(50, 50));
        host.Step();
        Assert.Equal(new[] { 0, 3 }, Input.allTouches.Select(t => t.fingerId));
        Input.multiTouchEnabled = false;
        host.Step();
        // The finger of the last listed touch is 0, so finger 3 no longer ends the list while
        // multi-touch is off.
        Assert.Equal(0, Input.GetTouch(Input.touchCount - 1).fingerId);
        Input.multiTouchEnabled = true;
        sim.CancelTouch(3);
        host.Step();
        // Like an ended touch, a cancelled one is reported for one frame before it is dropped.
        Assert.Equal(TouchPhase.Canceled, Input.allTouches.Single(t => t.fingerId == 3).phase);
        host.Step();
        Assert.Equal(new[] { 0 }, Input.allTouches.Select(t => t.fingerId));

        using var log = Log.Capture();
        // An index past the end returns a default touch and logs one error instead of throwing.
        Assert.Equal(default, Input.GetTouch(5));
        Assert.Single(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void ScheduledSwipeArrivesOnTheGivenFrames()
    {
        var rec = new GameObject("rec").AddComponent<Recorder>();
        // This step records a frame without touches before the swipe is scheduled, which is why
        // Skip(1) follows.
        host.Step();
        sim.Swipe(0, new Vector2(0, 0), new Vector2(90, 30), frames: 3);
        host.Step(6);
        var phases = rec.frames.Skip(1).Select(f => f.Length == 0 ? "-" : f[0].phase.ToString()).ToArray();
        // With frames: 3 the swipe gives three Moved frames between Began and Ended, five in all,
        // so the sixth step shows no touch. Counting the empty first frame, Ended lies at index 5.
        Assert.Equal(new[] { "Began", "Moved", "Moved", "Moved", "Ended", "-" }, phases);
        Assert.Equal(new Vector2(90, 30), rec.frames[5][0].position);
    }

    [Fact]
    public void KeysAndButtonsHaveDownHeldAndUp()
    {
        sim.PressKey(KeyCode.Space).TapKey(KeyCode.Escape).MouseDown(1);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space));
        // Escape doubles as the back key.
        Assert.True(Input.GetBackKeyDown());
        // Mouse button 1 can be read both as a button and as KeyCode.Mouse1.
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetKeyDown(KeyCode.Mouse1));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        // A tap releases itself: after one frame Escape is neither down nor held, while the
        // pressed Space stays held until ReleaseKey.
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKey(KeyCode.Escape));
        sim.ReleaseKey(KeyCode.Space).MouseUp(1);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space) && !Input.GetKey(KeyCode.Space));
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void MouseAxesFollowThePointerAndUnknownAxesLogOnce()
    {
        sim.SetMousePosition(new Vector2(100, 100));
        // Gives the pointer a known starting position, so that the next step measures only the
        // move from (100, 100).
        host.Step();
        sim.SetMousePosition(new Vector2(120, 90)).Scroll(2);
        host.Step();
        // The axes give a tenth of the movement: 20 pixels right is 2, 10 pixels down is -1, and a
        // scroll of 2 is 0.2.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        using var log = Log.Capture();
        Input.GetAxis("Jump");
        // The repeat must stay silent, otherwise code that polls a misspelt axis would fill the
        // log on each frame.
        Input.GetAxis("Jump");
        Assert.Single(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void ANewEngineStartsWithCleanInputAndScreen()
    {
        sim.BeginTouch(0, Vector2.One).PressKey(KeyCode.A);
        host.Step();
        Screen.Set(800, 600, 300);
        // Creating the second host is the act under test. The touch, the held key and the changed
        // screen size belong to the first one and must not show through.
        using var other = HeadlessHost.Create();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.width, Screen.height));
    }
}
