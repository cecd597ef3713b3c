using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Writes runs of the player's ball into the application-data folder.</summary>
public class GameRecorder : Component
{
    public bool isRecording;
    public int recordFrameCount;
    public string fileName = "";
    public string filePath = "";
    public GameObject? btn_record;
    public GameObject? btn_stop;

    public void StartRecording() { }
    public void StopRecording() { }
}
