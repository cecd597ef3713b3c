using Rollpath.Engine;

namespace Rollpath.Game;

// What the element behaviours use of parts built elsewhere: the audio player's shot sounds (an interface found
// on the audio player's object; nothing plays while it is missing) and the camera's view volumes.

/// <summary>The element behaviours' view of the audio player (objects "Audio" / "Audio (indestructible)").</summary>
public interface IPieceAudio
{
    /// <summary>Plays a one-shot clip through a source at a volume from 0 to 1.</summary>
    void PlayShotSound(AudioClip? clip, float volume, AudioSource? source);
    /// <summary>The trampoline's bounce through a source.</summary>
    void PlaySoundTrampoline(AudioSource source);
}

public static class PieceSeams
{
    static IPieceAudio? audio;

    public static IPieceAudio? FindAudio()
    {
        if (audio is not null && SessionSeams.Alive(audio)) return audio;
        audio = (GameObject.Find("Audio (indestructible)") ?? GameObject.Find("Audio"))?.GetComponent<IPieceAudio>();
        return audio;
    }

    internal static void ResetStatics() => audio = null;
}

/// <summary>How the camera follows the ball sideways.</summary>
public enum CameraHorizontalFollowMode { normal = 0, fix = 1, slow = 2 }

/// <summary>A camera-view volume: the follow mode the camera takes while the ball is inside. The camera's own
/// part adds the trigger behaviour.</summary>
public partial class CameraViewTrigger : Component
{
    public CameraHorizontalFollowMode cameraViewType = CameraHorizontalFollowMode.normal;
}
