using Rollpath.Engine;

namespace Rollpath.Game;

// What the ball, the checkpoints and the finish gate use of parts built later: the orbit camera, the spinning
// core and the audio player, each an interface found on its named object (nothing happens while it is
// missing), and the few fields of the two front ends they read.

/// <summary>How the rolling sound is chosen: keep the last mode, rolling on a floor, rolling in a pipe.</summary>
public enum RollingMode { previousMode = 0, floor = 1, pipe = 2 }

/// <summary>The ball's view of the orbit camera (the rig on the object "Z Camera").</summary>
public interface IBallCamera
{
    /// <summary>The rig; its forward is the camera's forward direction.</summary>
    Transform transform { get; }
    /// <summary>The rendering camera.</summary>
    Camera? camera { get; }
    float currentAngleHorizontal { get; }
    float currentAngleVertical { get; }
    /// <summary>Held at the base angle while the ball touches a surface that forbids vertical moves.</summary>
    bool lockVertical { get; set; }
    bool lateralView { get; }
    void EndLateralView();
    void Shake(float shakeDuration, float shakeMagnitude);
}

/// <summary>The ball's view of the spinning core: the jolt of a hard impact.</summary>
public interface IBallCoreImpact
{
    void OnObjectCollision(Collision collisionInfo, float collisionIntensity);
}

/// <summary>What the ball, the checkpoints and the finish use of the audio player (objects "Audio" /
/// "Audio (indestructible)").</summary>
public interface IGameAudio
{
    float rollingSoundVolume { get; }
    float rollingSoundPitch { get; }
    /// <summary>The object the listener follows.</summary>
    GameObject? followTarget { get; set; }
    void SetRollingSoundValues(float volume, float pitch);
    void SetRollingSoundMode(RollingMode rollingMode);
    void StopRollingSound();
    void PlaySoundCollisionFloor(float volume);
    void PlaySoundCollisionPipe(float volume);
    void PlaySoundCheckpoint();
    void PlaySoundLevelFinish();
    void PlaySoundGameButton(AudioSource source);
}

/// <summary>Lookups of the camera and the audio player, cached while alive. A missing one is looked for again at
/// most once a frame, so that the ball's every step does not search the scene.</summary>
public static class BallSeams
{
    static IBallCamera? camera;
    static IGameAudio? audio;
    static int cameraMissFrame = -1, audioMissFrame = -1;

    public static IBallCamera? FindCamera()
    {
        if (camera is not null && SessionSeams.Alive(camera)) return camera;
        if (cameraMissFrame == Time.frameCount) return null;
        camera = GameObject.Find("Z Camera")?.GetComponent<IBallCamera>();
        if (camera is null) cameraMissFrame = Time.frameCount;
        return camera;
    }

    /// <summary>The audio player; none when it does not exist (its operations are then skipped).</summary>
    public static IGameAudio? FindAudio()
    {
        if (audio is not null && SessionSeams.Alive(audio)) return audio;
        if (audioMissFrame == Time.frameCount) return null;
        audio = (GameObject.Find("Audio (indestructible)") ?? GameObject.Find("Audio"))?.GetComponent<IGameAudio>();
        if (audio is null) audioMissFrame = Time.frameCount;
        return audio;
    }

    internal static void ResetStatics() { camera = null; audio = null; cameraMissFrame = audioMissFrame = -1; }
}

public partial class UserInterface
{
    /// <summary>While set, the ball ignores touch begins and drops an open swipe at its next move.</summary>
    public static bool touchCatched;
}

