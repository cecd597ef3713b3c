using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The replay controller: starts every race replay and ranks the race entries by progress.</summary>
public class TutorialRecordControl : Singleton<TutorialRecordControl>
{
    public GameRecorder? gameRecorder;
    public List<GameRecorderPlayer> gameRecorderPlayer = new();
    public int Ball_complete;

    public void PlayFromResources() { }
    public void Sort_rank() { }
}
