using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The one respawn pose: the world pose of the object "SpawnPoint" (created when missing), with a mark that
/// says whether it is the level start. All state is static.
/// </summary>
public class SpawnPoint : Component
{
    public static SpawnPoint? instance;
    public static GameObject? parentObject;
    public static bool isLevelStart;

    /// <summary>Finds or creates the spawn point. Outside the menu front end (no economy) or in the editor, a spawn
    /// point first found or created goes to "DEBUG Spawn", else 0.5415 above "Level Start" (0.75 above "Level Start Old").</summary>
    public static void Init()
    {
        if (instance is not null && instance.IsAlive()) return;
        parentObject = GameObject.Find("SpawnPoint");
        if (parentObject is null) parentObject = new GameObject("SpawnPoint");
        instance = parentObject.GetComponent<SpawnPoint>() ?? parentObject.AddComponent<SpawnPoint>();

        if (SessionSeams.economyExists() && !SessionSeams.runsInEditor()) return;
        var debug = GameObject.Find("DEBUG Spawn");
        if (debug is not null)
        {
            parentObject.transform.SetPositionAndRotation(debug.transform.position, debug.transform.rotation);
            return;
        }
        var start = GameObject.Find("Level Start");
        bool old = false;
        if (start is null) { start = GameObject.Find("Level Start Old"); old = start is not null; }
        if (start is null) return;
        Log.Info("init spawn point to Level Start");
        isLevelStart = true;
        parentObject.transform.position = start.transform.TransformPoint(new Vector3(0f, old ? 0.75f : 0.5415f, 0f));
    }

    public static SpawnPoint GetInstance()
    {
        Init();
        return instance!;
    }

    public static GameObject GetSpawnPointObject()
    {
        Init();
        return parentObject!;
    }

    public static void SetPosition(float x, float y, float z, bool isAtLevelStart) => SetPosition(new Vector3(x, y, z), isAtLevelStart);

    public static void SetPosition(Vector3 position, bool isAtLevelStart)
    {
        Init();
        parentObject!.transform.position = position;
        isLevelStart = isAtLevelStart;
    }

    public static void SetRotation(Quaternion rotation)
    {
        Init();
        parentObject!.transform.rotation = rotation;
    }

    internal static void ResetStatics() { instance = null; parentObject = null; isLevelStart = false; }
}
