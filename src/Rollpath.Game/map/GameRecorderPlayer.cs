using System.Globalization;
using System.IO.IsolatedStorage;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A race entry: loads a recorded run and replays it, one step per physics step, on its ball; also shows the
/// ball's place above it. A rival drives its display ball's transform (<see cref="ballTransform"/>); the player's
/// ball, or a developer's replay, goes through the ball's own replay hook (<see cref="ballBehaviour"/>).
/// </summary>
public class GameRecorderPlayer : Component
{
    /// <summary>Swipes are shown this many physics steps before the recorded finger went down.</summary>
    public const int HintLead = 5;

    public BallBehaviour? ballBehaviour;
    /// <summary>Moved directly to every recorded pose when there is no <see cref="ballBehaviour"/>.</summary>
    public Transform? ballTransform;
    public string filePath = "";
    public string assetPath = "";
    public bool loadFromResources;
    public bool resumeAfterPlay = true;

    [NonSerialized] public List<Vector3> recordPosition = new();
    [NonSerialized] public List<Quaternion> recordRotation = new();
    [NonSerialized] public List<Vector3> recordVelocity = new();
    [NonSerialized] public List<Vector3> recordAngularVelocity = new();
    [NonSerialized] public List<int> recordTouchFrames = new();
    [NonSerialized] public List<Vector3> recordTouchStarts = new();
    [NonSerialized] public List<Vector3> recordTouchEnds = new();
    [NonSerialized] public List<float> recordTouchDurations = new();
    [NonSerialized] public bool isAvailable;
    [NonSerialized] public bool isPlaying;
    [NonSerialized] public int recordFrame;
    [NonSerialized] public int currentStepTouches;
    [NonSerialized] public bool haveTouches;

    public RaceBall? raceball;
    public GameObject? img_Crown;
    public Text? txt_number;
    public Text? txt_stt;
    public Text? txt_name;
    public SpriteRenderer? sp_flag;
    public bool isplayer;
    /// <summary>Race progress, written every frame of the race by the map's progress measure.</summary>
    [NonSerialized] public float Process;
    /// <summary>The current place, 1 = first.</summary>
    [NonSerialized] public int number_racing;
    public bool Complete;

    /// <summary>Where this entry's ball is.</summary>
    public Vector3 BallPosition
    {
        get
        {
            var b = ballBehaviour;
            if (b is not null && b.IsAlive()) return b.rigidbody is { } rb && rb.IsAlive() ? rb.position : b.transform.position;
            if (ballTransform is not null && ballTransform.IsAlive()) return ballTransform.position;
            return transform.position;
        }
    }

    protected override void Start()
    {
        // a replay started in the frame the rival was made keeps running
        if (!isplayer && !isPlaying) Init();
    }

    protected override void OnDisable()
    {
        ClearLists();
        isAvailable = false;
        isPlaying = false;
    }

    /// <summary>A rival's paths: its recording number from the map builder's draw, the asset of the race map in
    /// place.</summary>
    public void Init()
    {
        isAvailable = false;
        isPlaying = false;
        filePath = DataFolder.path + "/" + ("GameRecording_" + Game.currentLevelName).Replace(".", "") + ".xml";
        var rb = raceball;
        if (rb is null || !rb.IsAlive()) return;
        var draw = GamePlay.Existing?.listRandomAI;
        int k = draw is not null && rb.idplayer >= 0 && rb.idplayer < draw.Count ? draw[rb.idplayer] : rb.idplayer;
        rb.idata = k;
        // recordings are runs of the race maps; a bonus or spin-wheel level has none
        var placed = GamePlay.Existing?.level_cur;
        bool raceMap = placed is null || !placed.IsAlive() || placed.mapName.StartsWith("race", StringComparison.Ordinal);
        assetPath = raceMap ? RecordingPath(GamePlay.CurrentMapNumber(), k) : "";
    }

    /// <summary>"Recordings/" + map + "_" + number.</summary>
    public static string RecordingPath(int map, int number) =>
        "Recordings/" + map.ToString(CultureInfo.InvariantCulture) + "_" + number.ToString(CultureInfo.InvariantCulture);

    void ClearLists()
    {
        recordPosition = new List<Vector3>();
        recordRotation = new List<Quaternion>();
        recordVelocity = new List<Vector3>();
        recordAngularVelocity = new List<Vector3>();
        recordTouchFrames = new List<int>();
        recordTouchStarts = new List<Vector3>();
        recordTouchEnds = new List<Vector3>();
        recordTouchDurations = new List<float>();
    }

    /// <summary>Loads the recording from the asset store or the file; available only when it reads whole.</summary>
    public void RefreshRecord()
    {
        isAvailable = false;
        ClearLists();
        GameRecording.Data? data;
        GameRecording.Data partial;
        string? error;
        if (loadFromResources)
        {
            // no recording there: quietly unavailable (the player's own entry has no path)
            if (string.IsNullOrEmpty(assetPath) || !Assets.Exists<TextAsset>(assetPath)) return;
            var asset = Assets.Load<TextAsset>(assetPath);
            if (asset is null) return;
            data = GameRecording.Read(asset.text, out error, out partial);
        }
        else
        {
            try
            {
                data = GameRecording.ReadFile(filePath, out error, out partial);
            }
            catch (IsolatedStorageException e)
            {
                Log.Warning("GameRecorderPlayer -> RefreshRecord - no record found (IsolatedStorageException) : " + e.Message);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning("GameRecorderPlayer -> RefreshRecord - no record found (IOException) : " + e.Message);
                return;
            }
        }
        foreach (var s in partial.steps)
        {
            recordPosition.Add(s.position);
            recordRotation.Add(s.rotation);
            recordVelocity.Add(s.velocity);
            recordAngularVelocity.Add(s.angularVelocity);
        }
        foreach (var t in partial.swipes)
        {
            recordTouchFrames.Add(t.frame);
            recordTouchStarts.Add(t.start);
            recordTouchEnds.Add(t.end);
            recordTouchDurations.Add(t.duration);
        }
        if (data is null)
        {
            Log.Warning("GameRecorderPlayer -> RefreshRecord - no record found (Exception UNKNOWN) "
                        + (loadFromResources ? assetPath : filePath) + ": " + error);
            return;
        }
        Log.Info("GameRecorderPlayer -> RefreshRecord - record found : frames = " + recordPosition.Count.ToString(CultureInfo.InvariantCulture)
                 + ", touches = " + recordTouchFrames.Count.ToString(CultureInfo.InvariantCulture));
        isAvailable = true;
    }

    public void Play(bool restartLevel, bool refreshRecord)
    {
        if (refreshRecord) RefreshRecord();
        if (!isAvailable) return;
        if (restartLevel) Game.Respawn(true, 0f);
        recordFrame = 0;
        currentStepTouches = 0;
        haveTouches = recordTouchFrames.Count > 0;
        isPlaying = true;
    }

    /// <summary>Ends the replay and gives the ball back to physics.</summary>
    public void Stop()
    {
        isPlaying = false;
        var b = ballBehaviour;
        if (b is not null && b.IsAlive()) b.ResumeMovement();
    }

    public void SetRank(int index)
    {
        number_racing = index;
        if (img_Crown is not null && img_Crown.IsAlive()) img_Crown.SetActive(index == 1);
        if (txt_stt is not null && txt_stt.IsAlive()) txt_stt.text = PlaceSuffix(index);
        if (txt_number is not null && txt_number.IsAlive()) txt_number.text = index.ToString(CultureInfo.InvariantCulture);
    }

    public static string PlaceSuffix(int place) => place switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    protected override void FixedUpdate()
    {
        if (isPlaying) Step();
    }

    /// <summary>Applies the next recorded step (never one beyond the lists) and shows the swipe due in
    /// <see cref="HintLead"/> steps.</summary>
    public void Step()
    {
        int j = recordFrame;
        int count = Math.Min(Math.Min(recordPosition.Count, recordRotation.Count), Math.Min(recordVelocity.Count, recordAngularVelocity.Count));
        if (j < count)
        {
            var b = ballBehaviour;
            if (b is not null && b.IsAlive())
                b.SetManualData(recordPosition[j], recordRotation[j], recordVelocity[j], recordAngularVelocity[j]);
            else if (ballTransform is not null && ballTransform.IsAlive())
            {
                ballTransform.position = recordPosition[j];
                ballTransform.rotation = recordRotation[j];
            }
            recordFrame = j + 1;
            if (haveTouches && currentStepTouches < recordTouchFrames.Count && j + HintLead == recordTouchFrames[currentStepTouches])
            {
                int i = currentStepTouches;
                if (i < recordTouchStarts.Count && i < recordTouchEnds.Count && i < recordTouchDurations.Count)
                    TutorialInterface.ShowSwipe(recordTouchStarts[i], recordTouchEnds[i], recordTouchDurations[i], true);
                currentStepTouches++;
                haveTouches = currentStepTouches < recordTouchFrames.Count;
            }
        }
        if (recordFrame >= count)
        {
            isPlaying = false;
            var b = ballBehaviour;
            if (resumeAfterPlay && b is not null && b.IsAlive())
            {
                b.ResumeMovement();
                // released in the step that was to move it onto the last pose: put it there
                if (count > 0 && b.rigidbody is { } rb && rb.IsAlive())
                {
                    rb.position = recordPosition[count - 1];
                    rb.rotation = recordRotation[count - 1];
                }
            }
        }
    }
}
