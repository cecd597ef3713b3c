using System.Collections;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The replay controller. Race side: starts every race entry's replay when the countdown ends and, every frame
/// of the race, sorts the entries by progress and gives them their places. Controls side: the developer's record
/// and play buttons over the recorder and the replay players.
/// </summary>
public class TutorialRecordControl : Singleton<TutorialRecordControl>
{
    public GameRecorder? gameRecorder;
    /// <summary>Every ball of the race: the player's entry first, then the rivals; the ranking reorders it.</summary>
    public List<GameRecorderPlayer> gameRecorderPlayer = new();
    /// <summary>Places already taken before the ranking; places start at this + 1.</summary>
    public int Ball_complete;

    public Button? buttonRec;
    public Button? buttonPlay;
    public Text? textStatus;
    public Image? buttonPlayImage;
    public Sprite? spritePlay;
    public Sprite? spriteStop;
    [NonSerialized] public bool showControlsButtons;
    [NonSerialized] public bool playStarted;

    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color Green = new(0f, 1f, 0f, 1f);

    // ---- race ----

    /// <summary>Loads every entry's recording from the store and starts it; races stop at the last pose. A
    /// rival takes the recording of the map in place at every start (the map changes as the player advances);
    /// one with no recording for it (a bonus or spin-wheel level) is hidden for the race.</summary>
    public void PlayFromResources()
    {
        foreach (var p in Live())
        {
            bool rival = !p.isplayer && p.raceball is not null && p.raceball.IsAlive();
            if (rival) p.Init();
            p.loadFromResources = true;
            p.resumeAfterPlay = false;
            p.Play(restartLevel: false, refreshRecord: true);
            if (rival && !p.isAvailable) p.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (Game.gameState == GameState.Playing) Sort_rank();
    }

    /// <summary>Sorts the entries by progress, greatest first (a stable sort keeps ties in list order), and gives
    /// places from <see cref="Ball_complete"/> + 1, skipping entries that are out of the ranking. Only balls that
    /// race are ranked: a rival hidden for want of a recording goes last without a place.</summary>
    public void Sort_rank()
    {
        gameRecorderPlayer.RemoveAll(p => p is null || !p.IsAlive());
        var sorted = gameRecorderPlayer.Where(p => p.Races).OrderByDescending(p => p.Process)
            .Concat(gameRecorderPlayer.Where(p => !p.Races)).ToList();
        gameRecorderPlayer.Clear();
        gameRecorderPlayer.AddRange(sorted);
        int place = Ball_complete + 1;
        foreach (var p in gameRecorderPlayer)
        {
            if (!p.Races) p.number_racing = 0;
            else if (p.Complete) continue;
            else
            {
                p.SetRank(place);
                place++;
            }
        }
    }

    /// <summary>The entries that race: the player's and every rival shown.</summary>
    public int Racers => gameRecorderPlayer.Count(p => p is not null && p.IsAlive() && p.Races);

    public static int Rank(GameRecorderPlayer a, GameRecorderPlayer b) => b.Process.CompareTo(a.Process);

    protected override void OnDisable() => StopAll();

    IEnumerable<GameRecorderPlayer> Live() => gameRecorderPlayer.Where(p => p is not null && p.IsAlive()).ToList();

    // ---- controls ----

    public void OnRec()
    {
        var rec = gameRecorder;
        if (rec is not null && rec.IsAlive())
        {
            if (rec.isRecording)
            {
                rec.StopRecording();
                StartCoroutine(RefreshLater());
            }
            else rec.StartRecording();
        }
        UpdateButtonsStates();
    }

    public IEnumerator RefreshLater()
    {
        yield return null;
        yield return null;
        yield return null;
        foreach (var p in Live()) p.RefreshRecord();
        UpdateButtonsStates();
    }

    public void OnPlay()
    {
        foreach (var p in Live())
        {
            p.loadFromResources = false;
            p.resumeAfterPlay = true;
            if (p.isPlaying) p.Stop();
            else p.Play(restartLevel: true, refreshRecord: true);
        }
        UpdateButtonsStates();
    }

    public void RefreshRecording()
    {
        foreach (var p in Live())
        {
            p.RefreshRecord();
            UpdateButtonsStates();
        }
    }

    public void ShowControls(bool show)
    {
        showControlsButtons = show;
        if (buttonPlay is not null && buttonPlay.IsAlive()) buttonPlay.gameObject.SetActive(show);
        if (buttonRec is not null && buttonRec.IsAlive()) buttonRec.gameObject.SetActive(show);
        if (textStatus is not null && textStatus.IsAlive()) textStatus.gameObject.SetActive(show);
    }

    /// <summary>Recording off without saving, every replay's playing flag off without resuming its ball.</summary>
    public void StopAll()
    {
        foreach (var p in Live())
        {
            if (gameRecorder is not null && gameRecorder.IsAlive()) gameRecorder.isRecording = false;
            p.isPlaying = false;
        }
    }

    /// <summary>The controls follow every player in list order, so the last one decides.</summary>
    public void UpdateButtonsStates()
    {
        bool recording = gameRecorder is not null && gameRecorder.IsAlive() && gameRecorder.isRecording;
        foreach (var p in Live())
        {
            if (buttonPlay is not null && buttonPlay.IsAlive()) buttonPlay.interactable = !recording && p.isAvailable;
            if (buttonRec is not null && buttonRec.IsAlive()) buttonRec.interactable = !p.isPlaying;
            if (buttonPlayImage is not null && buttonPlayImage.IsAlive()) buttonPlayImage.sprite = spritePlay;
            var status = textStatus is not null && textStatus.IsAlive() ? textStatus : null;
            if (recording)
            {
                if (status is not null) { status.text = "REC"; status.color = Red; }
            }
            else if (p.isPlaying)
            {
                if (status is not null) { status.text = "PLAY"; status.color = Green; }
                if (buttonPlayImage is not null && buttonPlayImage.IsAlive()) buttonPlayImage.sprite = spriteStop;
            }
            else if (status is not null) status.text = "";
        }
    }
}
