using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Writes runs of the player's ball into the application-data folder while a developer plays: one "b" per physics
/// step and one "t" per completed swipe (<see cref="GameRecording"/>). The file name is fixed when the recorder
/// is enabled ("RecorMap" + map + "_" + count + ".xml"); every save raises the profile's recording count.
/// </summary>
public class GameRecorder : Component
{
    public GameObject? currentCanvas;
    [NonSerialized] public bool isRecording;
    [NonSerialized] public int recordFrameCount;
    [NonSerialized] public Vector3 tempTouchStart;
    [NonSerialized] public int tempTouchStartFrame;
    [NonSerialized] public bool tempFlickBegan;
    [NonSerialized] public XmlDocument? xmlDocument;
    [NonSerialized] public XmlElement? rootNodeBallData;
    [NonSerialized] public XmlElement? rootNodeTouchData;
    public string fileName = "";
    public string filePath = "";
    public GameObject? btn_record;
    public GameObject? btn_stop;

    /// <summary>The ball sampled; the player's ball ("TheBall") when not set.</summary>
    [NonSerialized] public BallBehaviour? ball;

    protected override void OnEnable() => Init();

    protected override void OnDisable() => isRecording = false;

    public void Init()
    {
        isRecording = false;
        filePath = DataFolder.path + "/";
        var data = Game_Manager.Instance?.data;
        if (data is null) Log.Info("GameRecorder: no profile owner; recordings are numbered 0");
        int map = data?.levelmap ?? 0, count = data?.count_race ?? 0;
        fileName = ("RecorMap" + map.ToString(CultureInfo.InvariantCulture) + "_" + count.ToString(CultureInfo.InvariantCulture)).Replace(".", "") + ".xml";
    }

    public void StartRecording()
    {
        recordFrameCount = 0;
        isRecording = true;
        tempFlickBegan = false;
        xmlDocument = GameRecording.NewDocument(out var ballData, out var touchData);
        rootNodeBallData = ballData;
        rootNodeTouchData = touchData;
        if (btn_record is not null && btn_record.IsAlive()) btn_record.SetActive(false);
    }

    /// <summary>Saves the recording and raises the profile's count. A save that fails logs and leaves the
    /// document, the stop control and the count as they were.</summary>
    public void StopRecording()
    {
        if (!isRecording) return;
        isRecording = false;
        var doc = xmlDocument;
        if (doc is null) return;
        doc.PreserveWhitespace = true;
        string full = filePath + fileName;
        var watch = Stopwatch.StartNew();
        try
        {
            // a whole file or none: written beside it, flushed to the disk, then moved over it
            AtomicFile.Write(full, new System.Text.UTF8Encoding(false).GetBytes(GameRecording.ToText(doc)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameRecorder -> StopRecording - could not save " + full + ": " + e.Message);
            return;
        }
        Log.Info("GameRecorder -> StopRecording - saving xml took: "
                 + watch.Elapsed.TotalSeconds.ToString("f9", CultureInfo.InvariantCulture) + " path:" + full);
        xmlDocument = null;
        rootNodeBallData = rootNodeTouchData = null;
        if (btn_stop is not null && btn_stop.IsAlive()) btn_stop.SetActive(false);
        var data = Game_Manager.Instance?.data;
        if (data is not null) data.count_race++;
    }

    public static void CreateAttribute(XmlDocument xmlDoc, XmlElement parentXmlNode, string attributeName, string attributeValue)
    {
        var a = xmlDoc.CreateAttribute(attributeName);
        a.Value = attributeValue;
        parentXmlNode.Attributes.Append(a);
    }

    public static Vector3 ConvertTouchPosToScreenRelative(Vector3 touchPos)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        return new Vector3(touchPos.X / w, touchPos.Y / h, touchPos.Z);
    }

    protected override void FixedUpdate()
    {
        if (!isRecording) return;
        var b = ball is not null && ball.IsAlive() ? ball : BallBehaviour.GetInstance();
        var doc = xmlDocument;
        if (b is null || doc is null || rootNodeBallData is null || rootNodeTouchData is null) return;
        Sample(b, doc, rootNodeBallData, rootNodeTouchData);
    }

    void Sample(BallBehaviour b, XmlDocument doc, XmlElement ballData, XmlElement touchData)
    {
        int k = recordFrameCount;
        if (k >= GameRecording.MaxSteps)
        {
            // a longer recording would be refused by every reader
            Log.Warning("GameRecorder: " + GameRecording.MaxSteps.ToString(CultureInfo.InvariantCulture)
                        + " steps recorded, the longest race a map allows; the recording is saved and stopped");
            StopRecording();
            return;
        }
        b.GetRecordData(out var pos, out var rot, out var vel, out var avel, out bool touch, out var touchPos, out var state);
        if (touch && state == Utils.TouchState.touchEnd && tempFlickBegan)
        {
            tempFlickBegan = false;
            float duration = Time.fixedDeltaTime * (k - tempTouchStartFrame);
            GameRecording.AppendSwipe(doc, touchData, new RecordedSwipe(tempTouchStartFrame,
                ConvertTouchPosToScreenRelative(tempTouchStart), ConvertTouchPosToScreenRelative(touchPos), duration));
        }
        else if (touch && state == Utils.TouchState.touchBegin)
        {
            tempFlickBegan = true;
            tempTouchStart = touchPos;
            tempTouchStartFrame = k;
        }
        GameRecording.AppendStep(doc, ballData, new RecordedStep(pos, rot, vel, avel));
        recordFrameCount = k + 1;
    }
}

/// <summary>Scene markers of the recording set-up; they do nothing.</summary>
public class GameSimulator : Component { }
public class GameSimulatorTriggerStartRec : Component { }
public class GameSimulatorTriggerStopRec : Component { }
