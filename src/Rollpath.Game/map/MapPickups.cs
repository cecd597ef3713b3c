using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The fly-in of a collected coin or key: the item joins the ball's spinning core, slides over its centre while
/// it rises, then shrinks into the core and is removed.
/// </summary>
static class PickupFlight
{
    public const float SlideTime = 0.2f;
    public const float RiseTime = 0.5f;
    public const float SinkTime = 0.5f;

    public static void Fly(Component item, float rise, Action? landed)
    {
        var core = BallTorvex.GetInstance();
        var target = core?.childPPP;
        if (core is null || target is null || !target.IsAlive())
        {
            landed?.Invoke();
            Component.Destroy(item.gameObject);
            return;
        }
        var t = item.transform;
        t.SetParent(core.transform, true);
        var end = core.transform.InverseTransformPoint(target.position);
        Tweening.To(() => t.localPosition.X, x => t.localPosition = new Vector3(x, t.localPosition.Y, t.localPosition.Z), end.X, SlideTime).SetTarget(item);
        Tweening.To(() => t.localPosition.Z, z => t.localPosition = new Vector3(t.localPosition.X, t.localPosition.Y, z), end.Z, SlideTime).SetTarget(item);
        float top = t.localPosition.Y + rise;
        Tweening.To(() => t.localPosition.Y, y => t.localPosition = new Vector3(t.localPosition.X, y, t.localPosition.Z), top, RiseTime)
            .SetEase(Ease.OutCubic).SetTarget(item)
            .OnComplete(() =>
            {
                if (!item.IsAlive()) return;
                item.TweenScale(0.1f, SinkTime);
                Tweening.To(() => t.localPosition.Y, y => t.localPosition = new Vector3(t.localPosition.X, y, t.localPosition.Z), end.Y, SinkTime)
                    .SetEase(Ease.OutCubic).SetTarget(item)
                    .OnComplete(() =>
                    {
                        landed?.Invoke();
                        if (item.IsAlive()) Component.Destroy(item.gameObject);
                    });
            });
    }

    /// <summary>Turns an item about y by <paramref name="degreesPerSecond"/>.</summary>
    public static void Spin(Component c, ref Vector3 angle, float degreesPerSecond)
    {
        angle.Y += degreesPerSecond * Time.deltaTime;
        c.transform.rotation = MathEx.Euler(angle);
    }
}

/// <summary>A map coin: the player's ball collects it during a race for 10 coins.</summary>
public class CoinMap : Component
{
    public const int Coins = 10;

    public Vector3 angle;
    public CapsuleCollider? box;
    public float posy;
    public float posx;
    public float posz;

    protected override void Start()
    {
        angle = MathEx.ToEuler(transform.rotation);
        box = GetComponent<CapsuleCollider>();
        posy = transform.localPosition.Y;
    }

    protected override void Update() =>
        PickupFlight.Spin(this, ref angle, box is not null && box.IsAlive() && box.enabled ? 100f : 500f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (box is null || !box.enabled || !BallBehaviour.IsBallCollider(other) || Game.gameState != GameState.Playing) return;
        Action();
    }

    public void Action()
    {
        if (box is not null && box.IsAlive()) box.enabled = false;
        Audio.PlaySoundCoin();
        var ui = GameUI.Existing;
        ui?.Init_text("coin");
        if (ui is not null) ui.coin_cur = Data_User.Sum(ui.coin_cur, Coins);
        PickupFlight.Fly(this, 1.5f, null);
    }
}

/// <summary>A map key: counted into the profile when its fly-in ends.</summary>
public class KeyMap : Component
{
    public Vector3 angle;
    public SphereCollider? box;
    /// <summary>Can still be picked up.</summary>
    public bool trigger;

    protected override void Start()
    {
        angle = MathEx.ToEuler(transform.rotation);
        box = GetComponent<SphereCollider>();
        trigger = true;
    }

    protected override void Update() =>
        PickupFlight.Spin(this, ref angle, box is not null && box.IsAlive() && box.enabled ? 100f : 500f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!trigger || !BallBehaviour.IsBallCollider(other) || Game.gameState != GameState.Playing) return;
        Action();
    }

    public void Action()
    {
        Audio.PlaySoundKey();
        GameUI.Existing?.Init_text("key");
        trigger = false;
        PickupFlight.Fly(this, 2f, () =>
        {
            var data = Game_Manager.Instance?.data;
            // the key bar has three marks: a key more is not kept
            if (data is not null) data.key_cur = Math.Clamp(data.key_cur + 1, 0, Data_User.MaxKeys);
            GameUI.Existing?.LoadCoin_Key();
        });
    }
}

/// <summary>A bonus pad of the bonus map: the ball that lands on it ends the run with this pad's multiplier.</summary>
public class Bonus_Map : Component
{
    /// <summary>The coin multiplier of this pad.</summary>
    public int id = 1;

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.sharedMaterial is { } m) r.sharedMaterial = new Material(m) { color = MapPickupTemplates.PadColour(id) };
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!BallBehaviour.IsBallCollider(collision.collider) || Game.gameState != GameState.Playing) return;
        Action();
        var ball = BallBehaviour.GetInstance();
        if (ball is null) return;
        if (ball.rigidbody is { } rb && rb.IsAlive()) rb.position += new Vector3(0f, 1f, 0f);
        else ball.transform.position += new Vector3(0f, 1f, 0f);
    }

    public void Action()
    {
        if (Game.gameState != GameState.Playing) return;
        var owner = Game_Manager.Instance;
        if (owner is not null) owner.xbonus = id;
        Audio.PlaySoundLevelFinish();
        Game.SetGameState(GameState.Finished);
        var view = GameUI.Existing?.camview;
        if (view is not null && view.IsAlive())
        {
            var v = view;
            Tweening.To(() => v.localPosition.Z, z => v.localPosition = new Vector3(v.localPosition.X, v.localPosition.Y, z), -15f, 1.5f).SetTarget(v);
        }
        LevelEnd.FireLevelEndEnter(gameObject);
    }
}

/// <summary>A crate stack: the crates stand still until the ball first enters the stack, then fall and tumble.</summary>
public class Box_map : Component
{
    protected override void Start() => SetKinematic(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (BallBehaviour.IsBallCollider(other)) SetKinematic(false);
    }

    void SetKinematic(bool kinematic)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var body = transform.GetChild(i).GetComponent<Rigidbody>();
            if (body is not null && body.IsAlive()) body.isKinematic = kinematic;
        }
    }
}

/// <summary>Hides its own object (bound to an animation or a control).</summary>
public class Active_obj : Component
{
    public void Active_false() => gameObject.SetActive(false);
}

/// <summary>A start banner: when the race begins it lifts away, and the end of its lift hides it through its
/// <see cref="Active_obj"/>. A rebuilt map brings it back.</summary>
public class StartBanner : Component
{
    public const float Rise = 4f;
    public const float LiftTime = 0.8f;
    [NonSerialized] bool lifting;

    protected override void Update()
    {
        if (lifting || Game.gameState != GameState.Playing) return;
        lifting = true;
        this.TweenLocalMove(transform.localPosition + new Vector3(0f, Rise, 0f), LiftTime).SetEase(Ease.InCubic).SetTarget(this)
            .OnComplete(() =>
            {
                if (this.IsAlive()) GetComponent<Active_obj>()?.Active_false();
            });
    }
}

/// <summary>Shows a random ball from its list under <see cref="Parent"/> each time it is enabled.</summary>
public class Init_ball : Component
{
    public Transform? Parent;
    public Template?[] listball = Array.Empty<Template?>();
    [NonSerialized] public GameObject? obj;

    protected override void OnEnable()
    {
        if (obj is not null && obj.IsAlive()) Destroy(obj);
        obj = null;
        if (listball.Length == 0) return;
        var t = listball[GameRandom.RangeI(0, listball.Length)];
        obj = t?.Instantiate(Parent is not null && Parent.IsAlive() ? Parent : transform);
    }
}
