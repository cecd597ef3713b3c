using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Tuning values of the ball's control and the camera's framing, in static fields read live by the ball (every
/// physics step) and the orbit camera. A component in a scene overwrites a set of them with fixed values when it
/// starts, loads five from the preference store, and writes thirteen to the store whenever the application goes
/// to the background.
/// </summary>
public class ConfigParams : Component
{
    public static float camDistance = 4f;
    public static float camAngleVertical = 22f;
    public static float swipeForce = 1f;
    public static float ballMass = 5f;
    public static float touchSensitivity = 1.5f;
    public static float forcePower = 3f;
    public static float torquePower = 1f;
    public static float gesturePower = 1f;
    public static float forcePowerAir = 3f;
    public static float torquePowerAir = 1f;
    public static float forcePowerSlippery = 0.25f;
    public static float torquePowerSlippery = 1.5f;
    public static bool applyTorque = false;
    public static bool applyForce = true;
    public static bool applyGesturePower = false;
    public static float gravity = -9.81f;
    public static float ballDrag = 0.2f;

    protected override void Start()
    {
        ballMass = 5f;
        camDistance = 4f;
        camAngleVertical = 20f;
        forcePower = 3.5f;
        torquePower = UserPrefs.getFloat("torquePower", torquePower);
        forcePowerAir = 0.4f;
        torquePowerAir = 0.3f;
        gesturePower = UserPrefs.getFloat("gesturePower", gesturePower);
        applyTorque = UserPrefs.getBool("applyTorque", applyTorque);
        applyForce = UserPrefs.getBool("applyForce", applyForce);
        applyGesturePower = UserPrefs.getBool("applyGesturePower", applyGesturePower);
        gravity = -9.81f;
        ballDrag = 0.1f;
    }

    /// <summary>Going to the background writes all thirteen values; returning writes nothing.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        UserPrefs.setFloat("ballMass", ballMass);
        UserPrefs.setFloat("camDistance", camDistance);
        UserPrefs.setFloat("camAngleVertical", camAngleVertical);
        UserPrefs.setFloat("forcePower", forcePower);
        UserPrefs.setFloat("torquePower", torquePower);
        UserPrefs.setFloat("forcePowerAir", forcePowerAir);
        UserPrefs.setFloat("torquePowerAir", torquePowerAir);
        UserPrefs.setFloat("gesturePower", gesturePower);
        UserPrefs.setBool("applyTorque", applyTorque);
        UserPrefs.setBool("applyForce", applyForce);
        UserPrefs.setBool("applyGesturePower", applyGesturePower);
        UserPrefs.setFloat("gravity", gravity);
        UserPrefs.setFloat("ballDrag", ballDrag);
    }

    /// <summary>Puts back the built-in defaults (tests).</summary>
    internal static void ResetStatics()
    {
        camDistance = 4f; camAngleVertical = 22f; swipeForce = 1f; ballMass = 5f; touchSensitivity = 1.5f;
        forcePower = 3f; torquePower = 1f; gesturePower = 1f; forcePowerAir = 3f; torquePowerAir = 1f;
        forcePowerSlippery = 0.25f; torquePowerSlippery = 1.5f; applyTorque = false; applyForce = true;
        applyGesturePower = false; gravity = -9.81f; ballDrag = 0.2f;
    }
}
