using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// This file: the touch events raised by the touch poller (one finger: begin, move, end with the screen position;
/// two fingers: the same with their midpoint and distance) and the test event. Positions are raw screen pixels,
/// bottom-left origin, z 0.
/// </summary>
public static partial class EventManager
{
    public delegate void OneTouchEventHandler(Vector3 touchPosition);
    public delegate void TwoTouchEventHandler(Vector3 touchPosition, float touchDistance);
    public delegate void TestEventHandler(string testValue1, string testValue2);

    public static event OneTouchEventHandler? OneTouchBeginEvent;
    public static event OneTouchEventHandler? OneTouchMoveEvent;
    public static event OneTouchEventHandler? OneTouchEndEvent;
    public static event TwoTouchEventHandler? TwoTouchBeginEvent;
    public static event TwoTouchEventHandler? TwoTouchMoveEvent;
    public static event TwoTouchEventHandler? TwoTouchEndEvent;
    public static event TestEventHandler? OnTestEvent;

    public static void FireOneTouchBegin(Vector3 touchPosition) => Events.Raise(OneTouchBeginEvent, h => h(touchPosition), nameof(OneTouchBeginEvent));
    public static void FireOneTouchMove(Vector3 touchPosition) => Events.Raise(OneTouchMoveEvent, h => h(touchPosition), nameof(OneTouchMoveEvent));
    public static void FireOneTouchEnd(Vector3 touchPosition) => Events.Raise(OneTouchEndEvent, h => h(touchPosition), nameof(OneTouchEndEvent));

    public static void FireTwoTouchBegin(Vector3 touchPosition, float touchDistance) =>
        Events.Raise(TwoTouchBeginEvent, h => h(touchPosition, touchDistance), nameof(TwoTouchBeginEvent));
    public static void FireTwoTouchMove(Vector3 touchPosition, float touchDistance) =>
        Events.Raise(TwoTouchMoveEvent, h => h(touchPosition, touchDistance), nameof(TwoTouchMoveEvent));
    public static void FireTwoTouchEnd(Vector3 touchPosition, float touchDistance) =>
        Events.Raise(TwoTouchEndEvent, h => h(touchPosition, touchDistance), nameof(TwoTouchEndEvent));

    /// <summary>The only raise that says so when nobody listens.</summary>
    public static void FireTestEvent(string testValue1, string testValue2)
    {
        if (OnTestEvent is null)
        {
            Log.Info("nu este nimeni care sa raspunda la acest event");
            return;
        }
        Events.Raise(OnTestEvent, h => h(testValue1, testValue2), nameof(OnTestEvent));
    }

    internal static void ResetTouchEvents()
    {
        OneTouchBeginEvent = null;
        OneTouchMoveEvent = null;
        OneTouchEndEvent = null;
        TwoTouchBeginEvent = null;
        TwoTouchMoveEvent = null;
        TwoTouchEndEvent = null;
        OnTestEvent = null;
    }
}
