using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>A race entry: replays a recorded run on its ball and shows the ball's place.</summary>
public class GameRecorderPlayer : Component
{
    public BallBehaviour? ballBehaviour;
    public string filePath = "";
    public string assetPath = "";
    public bool loadFromResources;
    public bool resumeAfterPlay = true;
    [NonSerialized] public bool isAvailable;
    [NonSerialized] public bool isPlaying;
    public RaceBall? raceball;
    public GameObject? img_Crown;
    public Text? txt_number;
    public Text? txt_stt;
    public Text? txt_name;
    public SpriteRenderer? sp_flag;
    public bool isplayer;
    /// <summary>Race progress, written every frame of the race by the map's progress measure.</summary>
    public float Process;
    /// <summary>The current place, 1 = first.</summary>
    public int number_racing;
    public bool Complete;

    public void RefreshRecord() { }
    public void Play(bool restartLevel, bool refreshRecord) { }
    public void Stop() { }
    public void SetRank(int index) { number_racing = index; }
}
