/*
 * Checks where the static tuning values of `ConfigParams` come from and when they are stored.
 * Without the component the built-in defaults apply; once the component has started, some values
 * are replaced by its start values and five are read from the preferences. Stored values must
 * therefore be written before the component is added and the host is stepped. Storing happens when
 * the application is paused, which the last test triggers through the engine.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>The ball and camera tuning values: built-in defaults, a scene's component start, background saves.</summary>
public class TuningTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The thirteen preference keys written on pause. The tests use the list both to prove that
    /// nothing was stored and to prove that everything was.
    /// </summary>
    static readonly string[] Saved =
    {
        "ballMass", "camDistance", "camAngleVertical", "forcePower", "torquePower", "forcePowerAir", "torquePowerAir",
        "gesturePower", "applyTorque", "applyForce", "applyGesturePower", "gravity", "ballDrag",
    };

    [Fact]
    public void Without_the_component_the_built_in_defaults_hold()
    {
        Assert.Equal((4f, 22f, 1f, 5f, 1.5f, 3f), (ConfigParams.camDistance, ConfigParams.camAngleVertical, ConfigParams.swipeForce,
            ConfigParams.ballMass, ConfigParams.touchSensitivity, ConfigParams.forcePower));
        Assert.Equal((3f, 1f, 0.25f, 1.5f, -9.81f, 0.2f), (ConfigParams.forcePowerAir, ConfigParams.torquePowerAir,
            ConfigParams.forcePowerSlippery, ConfigParams.torquePowerSlippery, ConfigParams.gravity, ConfigParams.ballDrag));
        Assert.Equal((false, true, false), (ConfigParams.applyTorque, ConfigParams.applyForce, ConfigParams.applyGesturePower));
    }

    [Fact]
    public void A_fresh_install_with_the_component_keeps_the_five_loaded_defaults_and_takes_the_start_values()
    {
        new GameObject("Config").AddComponent<ConfigParams>();
        w.host.Step();
        // The start values replace several built-in defaults: the vertical camera angle goes from
        // 1 to 20, the force power from 3 to 3.5 and the drag from 0.2 to 0.1.
        Assert.Equal((5f, 4f, 20f, 3.5f, 0.4f, 0.3f, -9.81f, 0.1f), (ConfigParams.ballMass, ConfigParams.camDistance,
            ConfigParams.camAngleVertical, ConfigParams.forcePower, ConfigParams.forcePowerAir, ConfigParams.torquePowerAir,
            ConfigParams.gravity, ConfigParams.ballDrag));
        // These are the five values that can come from the preferences; with nothing stored they
        // keep their defaults.
        Assert.Equal((1f, 1f, false, true, false), (ConfigParams.torquePower, ConfigParams.gesturePower,
            ConfigParams.applyTorque, ConfigParams.applyForce, ConfigParams.applyGesturePower));
        Assert.DoesNotContain(Saved, Prefs.HasKey);
    }

    [Fact]
    public void Only_five_stored_values_are_read_back_and_a_stored_force_power_has_no_effect()
    {
        UserPrefs.setFloat("forcePower", 9f);
        UserPrefs.setFloat("torquePower", 2.5f);
        UserPrefs.setFloat("gesturePower", 0.5f);
        UserPrefs.setBool("applyTorque", true);
        UserPrefs.setBool("applyForce", false);
        UserPrefs.setBool("applyGesturePower", true);
        UserPrefs.setFloat("ballDrag", 7f);
        new GameObject("Config").AddComponent<ConfigParams>();
        w.host.Step();
        // The stored 9 and 7 are ignored: both values still come from the component's start,
        // although both keys are written on pause.
        Assert.Equal((3.5f, 0.1f), (ConfigParams.forcePower, ConfigParams.ballDrag));
        Assert.Equal((2.5f, 0.5f, true, false, true), (ConfigParams.torquePower, ConfigParams.gesturePower,
            ConfigParams.applyTorque, ConfigParams.applyForce, ConfigParams.applyGesturePower));
    }

    [Fact]
    public void Going_to_the_background_writes_all_thirteen_and_returning_writes_nothing()
    {
        new GameObject("Config").AddComponent<ConfigParams>();
        w.host.Step();
        // Returning is raised first, while no key exists yet; after a real pause the keys would be
        // there and a stray write would go unnoticed.
        w.host.engine.RaiseApplicationPause(false);
        Assert.DoesNotContain(Saved, Prefs.HasKey);
        w.host.engine.RaiseApplicationPause(true);
        Assert.All(Saved, k => Assert.True(Prefs.HasKey(k), k));
        Assert.Equal(3.5f, Prefs.GetFloat("forcePower"));
        // Flags are stored as integers, 1 for true and 0 for false, so they are read back with
        // `GetInt`.
        Assert.Equal(1, Prefs.GetInt("applyForce"));
        Assert.Equal(0, Prefs.GetInt("applyTorque"));
        Assert.Equal(-9.81f, Prefs.GetFloat("gravity"));
    }
}
