using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The core's code templates in the asset store: the audio player "Audio" with its clips from "Sounds/".</summary>
public static class CoreTemplates
{
    public const string audioPath = "Audio";

    public static void RegisterAll()
    {
        Assets.RegisterTemplate(audioPath, Audio.Build);
    }
}
