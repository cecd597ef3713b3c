/*
 * Checks the swipe hint that the tutorial overlay draws: its path, head angle, tail stretch and
 * fading. Overlay builds a canvas of a given size with the hint's three images, after which the
 * tests call the static TutorialInterface.ShowSwipe and step frames of 1/60 s. Swipe points are
 * given as fractions of the screen and come out as canvas pixels. The last test skips Overlay and
 * checks that the static calls do nothing without an instance.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class TutorialTouchViewTests : IDisposable
{
    readonly CoreWorld world = new();
    TutorialTouchView view = null!;

    /// <summary>
    /// Clears a TutorialInterface left in the statics, which the test without an overlay relies on.
    /// </summary>
    public TutorialTouchViewTests() => MapRun.ResetStatics();

    public void Dispose()
    {
        world.Dispose();
        MapRun.ResetStatics();
    }

    void Frames(int n) => world.host.Step(n, 1f / 60f);

    void Overlay(int width, int height)
    {
        Screen.Set(width, height, Screen.DefaultDpi);
        var canvas = new GameObject(TutorialInterface.ObjectName);
        canvas.AddComponent<Canvas>();
        var rect = RectTransform.Of(canvas);
        var hint = RectTransform.Create("Hint", rect);
        Image Part(string name, Vector2 size)
        {
            var r = RectTransform.Create(name, hint);
            r.sizeDelta = size;
            return r.gameObject.AddComponent<Image>();
        }
        var head = Part("Head", new Vector2(40f, 40f));
        var tail = Part("Tail", new Vector2(30f, 60f));
        var hand = Part("Hand", new Vector2(80f, 80f));
        view = hint.gameObject.AddComponent<TutorialTouchView>();
        view.canvasRect = rect;
        view.trailHead = head;
        view.trailTail = tail;
        view.hand = hand;
        // The component was added before its parts were assigned. Switching it off and on again
        // lets whatever it does on enabling run with the parts in place.
        view.enabled = false;
        view.enabled = true;
        canvas.AddComponent<TutorialInterface>().touchView = view;
        Frames(1);
    }

    Vector2 At => view.GetComponent<RectTransform>()!.anchoredPosition;

    [Fact]
    public void AnUpwardSwipeRunsFromItsStartToItsEndWithTheHeadStraightUp()
    {
        Overlay(1080, 1920);
        Assert.Equal(0f, view.trailHead!.color.a);
        TutorialInterface.ShowSwipe(new Vector3(0.5f, 0.2f, 0f), new Vector3(0.5f, 0.6f, 0f), 0.5f, true);
        // 0.5 × 1080 = 540 and 0.2 × 1920 = 384; the end point below is 0.6 × 1920 = 1152.
        Assert.Equal(new Vector2(540f, 384f), At);
        Frames(10);
        Assert.Equal(1f, view.trailHead.color.a, 3);
        Assert.Equal(1f, view.hand!.color.a, 3);
        Assert.Equal(0f, view.angle, 3);
        Assert.Equal(0f, MathEx.ToEuler(view.trailHead.transform.localRotation).Z, 2);
        Assert.True(view.trailTail!.rectTransform.sizeDelta.Y > 60f, "the tail stretches while moving");
        // The swipe lasts 0.5 s, or 30 frames. After 40 frames in total it rests at its end, and
        // 15 more cover the fade.
        Frames(30);
        Assert.Equal(new Vector2(540f, 1152f), At);
        Frames(15);
        Assert.Equal(0f, view.trailHead.color.a, 3);
        Assert.Equal(0f, view.hand.color.a, 3);
    }

    [Fact]
    public void ASwipeToTheLeftAndUpTurnsTheHeadTheOtherWay()
    {
        Overlay(1000, 1000);
        TutorialInterface.ShowSwipe(new Vector3(0.6f, 0.4f, 0f), new Vector3(0.4f, 0.6f, 0f), 0.5f, false);
        Frames(10);
        Assert.Equal(-45f, view.angle, 1);
        // The head's Z rotation has the opposite sign to view.angle: an angle of -45 turns it by
        // +45, towards the upper left.
        Assert.Equal(45f, MathEx.ToEuler(view.trailHead!.transform.localRotation).Z, 1);
        // The last argument of ShowSwipe was false, so the hand stays invisible.
        Assert.Equal(0f, view.hand!.color.a, 3);
    }

    [Fact]
    public void SpeedStretchesTheTailAndIsClamped()
    {
        Overlay(1000, 1000);
        Frames(1);
        // the tail's first size is the head's (40 × 40)
        var rect = view.GetComponent<RectTransform>()!;
        // 20 units in one frame of 1/60 s make a speed of 1200, for which the tail grows to 7
        // times its 40 units while its width stays the same.
        view.prevPosition = rect.localPosition - new Vector3(0f, 20f, 0f);
        view.OnSwipeUpdate();
        Assert.Equal(1200f, view.speed, 0);
        Assert.Equal(40f, view.trailTail!.rectTransform.sizeDelta.X);
        Assert.Equal(40f * 7f, view.trailTail.rectTransform.sizeDelta.Y, 2);
        // 5000 units in a frame would be 300000 per second, so the speed stops at MaxSpeed and the
        // tail at 51 times its size.
        view.prevPosition = rect.localPosition - new Vector3(0f, 5000f, 0f);
        view.OnSwipeUpdate();
        Assert.Equal(TutorialTouchView.MaxSpeed, view.speed);
        Assert.Equal(40f * 51f, view.trailTail.rectTransform.sizeDelta.Y, 1);
    }

    [Fact]
    public void ANewHintReplacesARunningOneWithoutItsFadeOut()
    {
        Overlay(1000, 1000);
        TutorialInterface.ShowSwipe(new Vector3(0.1f, 0.1f, 0f), new Vector3(0.1f, 0.9f, 0f), 1f, true);
        Frames(20);
        TutorialInterface.ShowSwipe(new Vector3(0.8f, 0.1f, 0f), new Vector3(0.8f, 0.3f, 0f), 1f, true);
        Assert.Equal(new Vector2(800f, 100f), At);
        // Halfway through the new 60-frame swipe the head must still be opaque; a fade-out left
        // over from the replaced hint would show here.
        Frames(30);
        Assert.Equal(1f, view.trailHead!.color.a, 3);
        Frames(40);
        Assert.Equal(new Vector2(800f, 300f), At);
        Assert.Equal(0f, view.trailHead.color.a, 3);
    }

    [Fact]
    public void WithoutTheOverlayEveryEntryPointDoesNothing()
    {
        TutorialInterface.ShowSwipe(Vector3.Zero, Vector3.One, 1f, true);
        TutorialInterface.SetActive(true, true, true);
        TutorialInterface.Play();
        TutorialInterface.StopAll();
        Assert.Null(TutorialInterface.GetInstance());
    }
}
