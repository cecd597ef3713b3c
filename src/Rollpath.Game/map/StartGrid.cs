using System.Numerics;

namespace Rollpath.Game;

/// <summary>
/// The starting grid of a race on the start pad: the player's place at the centre of the pad's back row, the
/// eight rivals' places beside it and in two rows ahead of it. Nothing stands between the follow camera and the
/// player's ball, every rival stands in the camera's view with its name tag over it, and the lane straight ahead
/// of the player is left free. Every place stands on the pad, clear of the others.
/// </summary>
public static class StartGrid
{
    /// <summary>Rival places, 1 to this; place 0 is the player's.</summary>
    public const int RivalPlaces = 8;
    /// <summary>The pad the places are laid out for; a pad narrower than 7.2 or shorter than 4.2 draws them
    /// closer together.</summary>
    public const float DesignWidth = 7f, DesignLength = 6f;

    // x, z on the design pad, place 0 first
    static readonly Vector2[] design =
    {
        new(0f, -1.4f),
        new(-1.7f, -1.4f), new(1.7f, -1.4f),
        new(-1.0f, 0f), new(1.0f, 0f),
        new(-2.6f, 0f), new(2.6f, 0f),
        new(-1.7f, 1.5f), new(1.7f, 1.5f),
    };

    /// <summary>The place a recorded run starts from: run k from place ((k − 1) mod 8) + 1.</summary>
    public static int PlaceOfRecording(int number) => ((((number - 1) % RivalPlaces) + RivalPlaces) % RivalPlaces) + 1;

    /// <summary>Place <paramref name="place"/> (0 the player's, 1 to 8 the rivals') on a pad of the given width
    /// (x) and length (z), in the pad's frame at the height <paramref name="height"/>.</summary>
    public static Vector3 Local(int place, float width, float length, float height)
    {
        var p = design[Math.Clamp(place, 0, RivalPlaces)];
        // the outer balls keep 0.1 from the pad's edges; a pad under 6 by 4 crowds them
        float sx = float.IsFinite(width) ? Math.Clamp((width / 2f - 0.6f) / 2.6f, 0.5f, 1f) : 1f;
        float sz = float.IsFinite(length) ? Math.Clamp((length / 2f - 0.6f) / 1.5f, 0.5f, 1f) : 1f;
        return new Vector3(p.X * sx, height, p.Y * sz);
    }
}
