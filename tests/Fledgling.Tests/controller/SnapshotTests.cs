/*
 * Uses reflection to call the controller's GetData, SetData and GetInfo and to compare their
 * results with the controller's own fields of the same name. One test writes a distinct pattern
 * into the state record, pushes it through SetData and reads it back. The other compares the
 * settings record after one frame. Both get their controller from a fresh PlayerRun.
 */
using System.Numerics;
using System.Reflection;
using Fledgling.Controller;

namespace Fledgling.Tests.Controller;

/// <summary>The two records mirror the controller field by field, by name; a mapping slip in either direction shows here.</summary>
public class SnapshotTests
{
    /// <summary>
    /// Public and non-public instance members both match, so a controller field can be private and
    /// still be compared.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static object Call(FPSController c, string method, params object[] args) =>
        typeof(FPSController).GetMethod(method, Instance)!.Invoke(c, args)!;

    /// <summary>
    /// Throws for an unknown name, so a renamed controller field is reported as missing instead of
    /// passing as a null value.
    /// </summary>
    private static object? FieldOf(FPSController c, string name) =>
        (typeof(FPSController).GetField(name, Instance) ?? throw new MissingFieldException(nameof(FPSController), name)).GetValue(c);

    [Fact]
    public void Every_state_field_written_back_lands_in_the_controller_field_of_that_name()
    {
        using var p = new PlayerRun();
        p.Step();
        // Kept as object so that the reflection writes below land in the same instance that is
        // later handed to SetData.
        object data = Call(p.Controller, "GetData");
        Call(p.Controller, "SetData", data);                               // a round trip changes nothing
        Assert.Equal((KestData)data, (KestData)Call(p.Controller, "GetData"));

        FieldInfo[] fields = typeof(KestData).GetFields();
        // GetFields takes the public fields; adding or removing one fails here until the count is
        // changed, and the new field must then fit one of the value kinds below.
        Assert.Equal(30, fields.Length);
        for (int i = 0; i < fields.Length; i++)
        {
            FieldInfo f = fields[i];
            // The index makes floats and vectors differ from field to field, so two swapped fields
            // show: at index 4 a float gets 4.5 and a vector (4, -4, 4.25). A bool is flipped from
            // its current value. Another field type would fall to the vector case and make
            // SetValue throw.
            object value = f.FieldType == typeof(bool) ? !(bool)f.GetValue(data)!
                : f.FieldType == typeof(float) ? i + 0.5f
                : new Vector3(i, -i, i + 0.25f);
            f.SetValue(data, value);
        }
        Call(p.Controller, "SetData", data);

        foreach (FieldInfo f in fields) Assert.True(Equals(f.GetValue(data), FieldOf(p.Controller, f.Name)), f.Name);
        Assert.Equal((KestData)data, (KestData)Call(p.Controller, "GetData"));
    }

    [Fact]
    public void The_settings_snapshot_copies_every_setting_and_the_input_names_in_force()
    {
        using var p = new PlayerRun(c =>
        {
            c.customInputNames = true;
            c.xMouseNameCustom = "Mouse ScrollWheel";
            c.slopeJumpKickbackSpeed = 3.25f;
            c.crouchHeadHitLayerMask = 0x55;
        });
        p.Step();
        object info = Call(p.Controller, "GetInfo");

        FieldInfo[] fields = typeof(KestInfo).GetFields();
        Assert.Equal(52, fields.Length);
        foreach (FieldInfo f in fields) Assert.True(Equals(f.GetValue(info), FieldOf(p.Controller, f.Name)), f.Name);
        Assert.Equal("Mouse ScrollWheel", ((KestInfo)info).xMouseName);
        // The test sets no name for this button, so the expected text is the one in force without
        // an override.
        Assert.Equal("Cancel", ((KestInfo)info).unlockMouseBtn);
    }
}
