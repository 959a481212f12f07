/*
 * Drives a TrigerCheck on a 4-unit trigger box in a headless world and checks two results: the
 * TrigerActivate flag and the remembered objectCollider. Each test builds the sensor first, places
 * a gravity-free body at the origin, where the sensor also stands, and steps the host so that
 * physics reports the overlap. The tests then move, disable or destroy one side and step again.
 * World state is static, so Dispose resets it after each test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Tests.Mission;

public sealed class TrigerCheckTests : IDisposable
{
    readonly HeadlessHost _host = RunFixture.Host(frameTime: Time.FixedStep);

    public void Dispose() => World.Reset();

    static TrigerCheck Sensor(TrigerCheck.Select mode)
    {
        var o = new SceneObject("Sensor");
        o.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        return o.Add<TrigerCheck>(t => t.select = mode);
    }

    static SceneObject Body(string tag, int layer, Vector3 at)
    {
        var o = new SceneObject("Visitor") { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.Add<BoxCollider>(b => b.Size = Vector3.One);
        o.Add<RigidBody>(r => r.AffectedByGravity = false);
        return o;
    }

    /// <summary>
    /// The AI mode turns down the tag NoTriggerCheck and the AI layer, while Ticket_Booth counts
    /// both.
    /// </summary>
    [Theory]
    [InlineData(TrigerCheck.Select.AI, Tags.Untagged, Layers.Default, true)]
    [InlineData(TrigerCheck.Select.AI, "NoTriggerCheck", Layers.Default, false)]
    [InlineData(TrigerCheck.Select.AI, Tags.Untagged, Layers.AILayer, false)]
    [InlineData(TrigerCheck.Select.Ticket_Booth, Tags.Untagged, Layers.AILayer, true)]
    [InlineData(TrigerCheck.Select.Ticket_Booth, "NoTriggerCheck", Layers.Default, true)]
    public void ReportsWhatItCountsWhileInsideAndClearsOnLeaving(TrigerCheck.Select mode, string tag, int layer, bool counted)
    {
        TrigerCheck sensor = Sensor(mode);
        SceneObject visitor = Body(tag, layer, Vector3.Zero);
        _host.Step(5);
        Assert.Equal(counted, sensor.TrigerActivate);
        // The collider is remembered on a wider rule than the flag: an AI sensor facing a
        // NoTriggerCheck body on the Default layer keeps the flag false but still stores the
        // visitor.
        Assert.Equal(counted || mode == TrigerCheck.Select.AI && layer == Layers.Default ? visitor : null, sensor.objectCollider);

        // The half sizes are 2 and 0.5, so the boxes part beyond 2.5 units and 30 is well outside.
        visitor.Transform.Position = new Vector3(30, 0, 0);
        _host.Step(5);
        Assert.False(sensor.TrigerActivate);
    }

    [Fact]
    public void AnAiSensorLeavesItsFlagAloneForBodiesOnOtherLayers()
    {
        TrigerCheck sensor = Sensor(TrigerCheck.Select.AI);
        // Raised by hand, so a sensor that writes false for an ignored layer would be caught.
        sensor.TrigerActivate = true;
        Body(Tags.Untagged, Layers.STOP, Vector3.Zero);
        _host.Step(5);
        Assert.True(sensor.TrigerActivate);
        Assert.Null(sensor.objectCollider);
    }

    // A removed traffic car kept as "seen" stays in memory with its hierarchy, its own sensors holding more.
    [Theory]
    [InlineData(TrigerCheck.Select.AI, "switched off", false)]
    [InlineData(TrigerCheck.Select.AI, "removed", false)]
    [InlineData(TrigerCheck.Select.AI, "switched off and removed", false)]
    [InlineData(TrigerCheck.Select.AI, "sensor switched off", false)]
    [InlineData(TrigerCheck.Select.Ticket_Booth, "switched off", true)]
    [InlineData(TrigerCheck.Select.Ticket_Booth, "removed", false)]
    [InlineData(TrigerCheck.Select.Ticket_Booth, "sensor switched off", false)]
    public void KeepsNoObjectThatLeftPlayInsideIt(TrigerCheck.Select mode, string how, bool kept)
    {
        TrigerCheck sensor = Sensor(mode);
        SceneObject visitor = Body(Tags.Untagged, Layers.Default, Vector3.Zero);
        _host.Step(5);
        Assert.Same(visitor, sensor.objectCollider);

        // The wording of the case picks the actions: "switched off and removed" matches both this
        // test and the next, while "sensor switched off" matches neither.
        if (how.StartsWith("switched off")) visitor.SetActive(false);
        if (how.EndsWith("removed")) World.Destroy(visitor);
        if (how == "sensor switched off") sensor.Enabled = false;
        _host.Step(5);
        if (how != "sensor switched off") Assert.False(sensor.TrigerActivate);
        // Only the booth keeps a visitor that was merely deactivated; destroying it clears the
        // reference in both modes.
        Assert.Equal(kept ? visitor : null, sensor.objectCollider);
    }
}
