using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>A rival ball: its number, recording and the name marker floating above it.</summary>
public class RaceBall : Component
{
    public int idplayer;
    public int idata;
    public GameRecorderPlayer? playerAI;
    public Transform? target;
    public GameObject? Ball;
    public Camera? camera;
    public Transform? img_race;

    public void LoadData() { }
    public void Reset_Ball() { }
}
