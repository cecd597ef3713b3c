using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The checkpoint of the menu front end's levels, on an invisible trigger box. The ball's entry activates it
/// after a delay, once the ball is on the ground: it becomes the spawn point and reports its number. A ball
/// reset or the finish drops a pending activation; once the run is finished the checkpoint does nothing.
/// </summary>
public class CheckPointOnContact : Component
{
    /// <summary>Marker whose world pose is the respawn pose; destroyed once read.</summary>
    public GameObject? spawnPointObject;
    public Vector3 spawnPosition;
    public Quaternion spawnRotation = Quaternion.Identity;
    public int checkPointNumber = -1;
    public float activationDelay = 1.2f;
    public bool useDelay = true;
    [NonSerialized] public Collider? collider;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool willActivate;
    [NonSerialized] bool poseRecorded;
    [NonSerialized] bool subscribed;

    protected override void Awake()
    {
        LevelController.LevelReadyEvent += OnLevelReady;
        BallBehaviour.BallResetEvent += OnBallReset;
        LevelEnd.LevelEndEnterEvent += OnLevelEndEnter;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LevelController.LevelReadyEvent -= OnLevelReady;
        BallBehaviour.BallResetEvent -= OnBallReset;
        LevelEnd.LevelEndEnterEvent -= OnLevelEndEnter;
        subscribed = false;
    }

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) Destroy(r);
        var f = GetComponent<MeshFilter>();
        if (f is not null) Destroy(f);
        collider = GetComponent<Collider>();
        if (BallBehaviour.GetInstance() is null && collider is not null) collider.enabled = false;
    }

    /// <summary>Records the respawn pose from the marker and removes it; a later ready event keeps that pose.</summary>
    void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        if (!poseRecorded)
        {
            var marker = spawnPointObject;
            if (marker is not null && marker.IsAlive())
            {
                spawnPosition = marker.transform.position;
                spawnRotation = marker.transform.rotation;
                Destroy(marker);
            }
            else
            {
                Log.Warning($"CheckPointOnContact \"{gameObject.name}\" has no spawn marker; it respawns at its own pose");
                spawnPosition = transform.position;
                spawnRotation = transform.rotation;
            }
            spawnPointObject = null;
            poseRecorded = true;
        }
        isActive = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || Game.gameState == GameState.Finished || !BallBehaviour.IsBallCollider(other)) return;
        StartCoroutine(Activation());
    }

    IEnumerator Activation()
    {
        willActivate = true;
        if (useDelay) yield return new WaitForSeconds(activationDelay);
        while (BallBehaviour.GetInstance() is { isAirborne: true }) yield return null;
        if (!willActivate) yield break;
        willActivate = false;
        if (Game.gameState != GameState.Finished) Activate();
    }

    void Activate()
    {
        SpawnPoint.SetPosition(spawnPosition, false);
        SpawnPoint.SetRotation(spawnRotation);
        Game.FireCheckpointActivatedEvent(checkPointNumber);
    }

    void OnBallReset() => willActivate = false;
    void OnLevelEndEnter(object levelEnd) => willActivate = false;
}

/// <summary>
/// The instant checkpoint of the map front end's maps. The ball's entry while playing activates it at once: it
/// becomes the spawn point, switches its look and reports its number. A world reset switches it back.
/// </summary>
public partial class CheckpointInstant : Component
{
    /// <summary>Marker whose world pose is the respawn pose; kept.</summary>
    public GameObject? spawnPointObject;
    public Vector3 spawnPosition;
    /// <summary>Read by the session's checkpoint skip.</summary>
    public Quaternion spawnRotation = Quaternion.Identity;
    public int checkPointNumber = -1;
    public GameObject? bodyBase;
    public MeshRenderer? mesh;
    public Material?[] list_maton = Array.Empty<Material?>();
    public Material?[] list_matoff = Array.Empty<Material?>();
    /// <summary>Shown while not activated.</summary>
    public GameObject? par1;
    /// <summary>Shown while activated.</summary>
    public GameObject? par2;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool isActivated;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        Initialise();
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    void Initialise()
    {
        var marker = spawnPointObject;
        var pose = marker is not null && marker.IsAlive() ? marker.transform : transform;
        spawnPosition = pose.position;
        spawnRotation = pose.rotation;
        isActive = true;
        isActivated = false;
        ShowNotActivated();
    }

    void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform == transform.root) Initialise();
    }

    void OnWorldReset() => Deactivate();

    public void Deactivate()
    {
        isActivated = false;
        ShowNotActivated();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || isActivated || !BallBehaviour.IsBallCollider(other) || Game.gameState != GameState.Playing) return;
        Activate();
        var session = Game.Existing;
        if (session is not null) session.count_checkpoint++;
    }

    void Activate()
    {
        isActivated = true;
        SpawnPoint.SetPosition(spawnPosition, false);
        SpawnPoint.SetRotation(spawnRotation);
        BallSeams.FindAudio()?.PlaySoundCheckpoint();
        ShowActivated();
        GameUI.Existing?.Init_text("checkpoint");
        Game.FireCheckpointActivatedEvent(checkPointNumber);
    }

    /// <summary>Marks the checkpoint passed without moving the spawn point or counting it.</summary>
    public void SkipPoint()
    {
        isActivated = true;
        BallSeams.FindAudio()?.PlaySoundCheckpoint();
        ShowActivated();
        GameUI.Existing?.Init_text("checkpoint");
        Game.FireCheckpointActivatedEvent(checkPointNumber);
    }

    /// <summary>Marks the checkpoint passed, quietly: the session's skip puts the ball on it.</summary>
    public void MarkPassed()
    {
        isActivated = true;
        ShowActivated();
    }

    void ShowNotActivated() => Show(true, list_matoff);
    void ShowActivated() => Show(false, list_maton);

    void Show(bool notActivated, Material?[] materials)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.enabled = notActivated;
        if (mesh is not null && mesh.IsAlive()) mesh.sharedMaterials = materials ?? Array.Empty<Material?>();
        if (par1 is not null && par1.IsAlive()) par1.SetActive(notActivated);
        if (par2 is not null && par2.IsAlive()) par2.SetActive(!notActivated);
    }
}
