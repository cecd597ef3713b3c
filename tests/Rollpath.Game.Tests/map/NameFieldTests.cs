/*
 * Drives the menu's name field through simulated touches and keys, with a frame stepped after each
 * input so that the interface can handle it. The tap that focuses the field must not start the
 * race, while a later tap elsewhere must start it and store the typed name.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class NameFieldTests
{
    [Fact]
    public void A_tap_focuses_typing_edits_and_enter_leaves_the_name_field()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var sim = InputSimulator.Attach(w.host.engine);
        var field = ui.inputField!;
        var rect = field.GetComponent<Rollpath.Engine.UI.RectTransform>()!;
        var at = new Vector2(rect.position.X, rect.position.Y);
        sim.SetMousePosition(at).BeginTouch(0, at);
        w.host.Step();
        sim.EndTouch(0);
        w.host.Step(2);
        Assert.True(field.focused);
        Assert.False(ui.timeplay!.activeSelf);
        sim.Type("Bobby");
        w.host.Step();
        sim.TapKey(KeyCode.Backspace);
        w.host.Step();
        // The control character is dropped and the rest cut at MaxLength: "Bobb" takes four places
        // and the z's fill what remains.
        sim.Type("\u0001" + new string('z', 20));
        w.host.Step();
        Assert.Equal("Bobb" + new string('z', NameField.MaxLength - 4), field.text);
        sim.TapKey(KeyCode.Return);
        w.host.Step();
        Assert.False(field.focused);
        Assert.Equal(field.text, field.label!.text);
        // a tap elsewhere on the menu starts the race with the typed name
        var free = new Vector2(640, 300);
        sim.SetMousePosition(free).BeginTouch(0, free);
        w.host.Step();
        sim.EndTouch(0);
        w.host.Step(2);
        Assert.True(ui.timeplay.activeSelf);
        Assert.Equal(field.text, w.data.name);
    }
}
