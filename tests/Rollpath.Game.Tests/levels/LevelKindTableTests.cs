/*
 * Compares the table of level kinds with the controllers it fills, one theory case per kind name.
 * Kinds supplies the names, ControllerOf finds the controller type by reflection, and the test
 * adds that controller to a new object and reads its public fields beside the table's defaults.
 */
using System.Numerics;
using System.Reflection;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The table of kinds against the controllers it fills: every optional value defaults to what a new
/// controller holds, and its bounds let that default through.</summary>
public class LevelKindTableTests
{
    /// <summary>
    /// The finish is the one kind whose controller has a differing name; "Conveyor", say, gives
    /// Rollpath.Game.ControllerConveyor. An unknown name yields null, which the test's first
    /// assertion reports.
    /// </summary>
    static Type ControllerOf(LevelKind k) => k.name switch
    {
        "LevelFinish" => typeof(ControllerLevelEnd),
        _ => typeof(LevelKind).Assembly.GetType("Rollpath.Game.Controller" + k.name)!,
    };

    public static TheoryData<string> Kinds
    {
        get
        {
            var d = new TheoryData<string>();
            foreach (var k in LevelKinds.kinds) d.Add(k.name);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_optional_value_defaults_to_a_new_controllers_and_lies_within_its_bounds(string kindName)
    {
        using var w = new CoreWorld();
        var kind = LevelKinds.Find(kindName)!;
        var type = ControllerOf(kind);
        Assert.True(type is not null && typeof(ControllerGeneric).IsAssignableFrom(type), kindName);
        var fresh = (ControllerGeneric)new GameObject("fresh").AddComponent(type!);
        foreach (var f in kind.fields.Where(f => !f.required))
        {
            // A vector is judged by its smallest component, so (2, 0.5, 3) is tested as 0.5. A
            // template has no number to test.
            if (f.type == LevelValueType.Vector) Assert.InRange(MathF.Min(f.defaultVector.X, MathF.Min(f.defaultVector.Y, f.defaultVector.Z)), f.min, f.max);
            else if (f.type != LevelValueType.Template) Assert.InRange(f.defaultValue, f.min, f.max);
            var field = type!.GetField(f.name, BindingFlags.Instance | BindingFlags.Public);
            // A table field without a public controller field of the same name is held to its
            // bounds alone.
            if (field is null) continue;
            object? own = field.GetValue(fresh);
            // Equals on boxed values compares types too, so an int 2 is not a float 2; the table's
            // number is first converted to the field's own type.
            object? table = f.type switch
            {
                LevelValueType.Vector => f.defaultVector,
                LevelValueType.Flag => f.defaultValue != 0,
                LevelValueType.Template => null,
                _ when field.FieldType == typeof(int) => (int)f.defaultValue,
                _ when field.FieldType.IsEnum => Enum.ToObject(field.FieldType, (int)f.defaultValue),
                _ => (float)f.defaultValue,
            };
            if (f.type == LevelValueType.Template) Assert.Null(own);
            else Assert.True(Equals(own, table), $"{kindName}.{f.name}: the table says {table}, a new controller holds {own}");
        }
    }
}
