using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>A rival ball: its number and recording, and the marker with its name and flag floating above it.</summary>
public class RaceBall : Component
{
    /// <summary>The rival's number, 1 to 8.</summary>
    public int idplayer;
    /// <summary>The number of the recording it replays.</summary>
    public int idata;
    public GameRecorderPlayer? playerAI;
    /// <summary>The ball the marker follows.</summary>
    public Transform? target;
    public GameObject? Ball;
    /// <summary>The camera the marker faces; the orbit camera's when not set.</summary>
    public Camera? camera;
    public Transform? img_race;

    protected override void OnEnable()
    {
        if (camera is null || !camera.IsAlive()) camera = OrbitCamera.GetInstance()?.camera;
    }

    /// <summary>Name and flag from the profile owner's rivals.</summary>
    public void LoadData()
    {
        var rivals = Game_Manager.Instance?.data_AI;
        int i = idplayer - 1;
        var entry = playerAI;
        if (rivals is null || i < 0 || i >= rivals.Count || entry is null) return;
        var d = rivals[i];
        if (d is null) return;
        if (entry.txt_name is not null && entry.txt_name.IsAlive()) entry.txt_name.text = d.Name;
        if (entry.sp_flag is not null && entry.sp_flag.IsAlive())
        {
            entry.sp_flag.sprite = d.flag;
            MapRaceTemplates.Fit(entry.sp_flag, MapRaceTemplates.FlagHeight);
        }
    }

    /// <summary>Stops and clears the rival for a new race; it waits on its place of the starting grid until its replay
    /// puts it on the first recorded pose.</summary>
    public void Reset_Ball()
    {
        var entry = playerAI;
        entry?.Stop();
        var at = GamePlay.Existing?.RivalStart(idplayer) ?? Vector3.Zero;
        var ball = Ball is not null && Ball.IsAlive() ? Ball : null;
        ball?.SetActive(false);
        entry?.gameObject.SetActive(false);
        if (ball is not null) ball.transform.position = at;
        if (entry is not null && entry.IsAlive()) entry.transform.position = at;
        ball?.SetActive(true);
        entry?.gameObject.SetActive(true);
        if (entry is null) return;
        if (entry.txt_number is not null && entry.txt_number.IsAlive()) entry.txt_number.text = "";
        if (entry.txt_stt is not null && entry.txt_stt.IsAlive()) entry.txt_stt.text = "";
        if (entry.img_Crown is not null && entry.img_Crown.IsAlive()) entry.img_Crown.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var marker = img_race;
        if (marker is null || !marker.IsAlive() || target is null || !target.IsAlive()) return;
        marker.position = target.position + new Vector3(0f, 1f, 0f);
        if (camera is not null && camera.IsAlive()) marker.rotation = camera.transform.rotation;
    }
}
