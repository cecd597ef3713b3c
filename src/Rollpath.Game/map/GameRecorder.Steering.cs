using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>One sampled finger movement of the player's ball and the physics step it was taken at.</summary>
[Serializable]
public class Frame
{
    public Vector2 touchOffset;
    public int frameCount;
}

/// <summary>The steering recorded in a scene: steps counted so far and the movements.</summary>
[Serializable]
public class ListFrame
{
    public int framecur;
    public List<Frame> Frame = new();
}

/// <summary>Records the player's steering (the ball's per-step finger movement) while the profile owner's
/// record switch is on and a race runs. The list stays in the scene object.</summary>
public class Record_Ball : Singleton<Record_Ball>
{
    public ListFrame Listframe = new();
    public Vector3 touch;

    protected override void FixedUpdate()
    {
        if (Game_Manager.Instance is not { record: true } || Game.gameState != GameState.Playing) return;
        var ball = BallBehaviour.GetInstance();
        Listframe ??= new ListFrame();
        if (ball is not null && ball.touchOffset != Vector3.Zero)
            Listframe.Frame.Add(new Frame { touchOffset = new Vector2(ball.touchOffset.X, ball.touchOffset.Y), frameCount = Listframe.framecur });
        Listframe.framecur++;
    }
}

/// <summary>Plays the recorded steering back into the player's ball, each movement in the step with the count
/// it was taken at, while the record switch is off and a race runs.</summary>
public class AI_TouchOffset : Component
{
    public int frame;
    public int index_touchOffset;

    protected override void FixedUpdate()
    {
        if (Game_Manager.Instance is { record: true } || Game.gameState != GameState.Playing) return;
        var list = Record_Ball.Existing?.Listframe?.Frame;
        if (list is not null && index_touchOffset >= 0 && index_touchOffset < list.Count && list[index_touchOffset] is { } f && f.frameCount == frame)
        {
            var ball = BallBehaviour.GetInstance();
            if (ball is not null) ball.touchOffset = new Vector3(f.touchOffset.X, f.touchOffset.Y, 0f);
            index_touchOffset++;
        }
        frame++;
    }
}
