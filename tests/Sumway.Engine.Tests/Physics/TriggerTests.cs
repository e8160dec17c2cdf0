/*
 * Checks when trigger enter and exit callbacks are raised, in what order, and on which objects.
 * The tests build overlapping or approaching boxes, attach logs, run fixed steps and compare the
 * recorded sequences. Most use a kinematic mover whose speed may be zero, so that it simply rests
 * inside a trigger. The cases cover slow and fast passes, removal of either side, bodies with
 * child colliders, ignored layers, throwing handlers, rotated shapes and teleports.
 */
using System.Numerics;
using static Sumway.Engine.Tests.Physics.Scenes;

namespace Sumway.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic box body on "mover" travelling +z at <paramref name="speed"/> per step from z = -3.</summary>
    static (GameObject mover, TriggerLog log) Mover(World w, float speed, float startZ = -3f)
    {
        var box = Box(w, "mover", new Vector3(0, 0, startZ), new Vector3(1, 1, 1));
        Kinematic(box.GameObject);
        // The mover component is added even at speed 0, so a test can set the object going later
        // by changing PerStep.
        box.GameObject.AddComponent<StepMover>().PerStep = new Vector3(0, 0, speed);
        return (box.GameObject, box.GameObject.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Mover and gate are each 1 deep, so they overlap while the mover's centre is within 1 of z =
    /// 0. At 0.9 per step the centre goes -3, -2.1, -1.2, -0.3, 0.6, 1.5, which leaves two steps
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]   // many steps inside
    [InlineData(0.9f)]   // barely one or two steps inside a 1-deep trigger
    public void BodyPassingThroughTriggerGetsOneEnterAndOneExit(float speed)
    {
        using var w = NewWorld();
        var gate = Box(w, "gate", Vector3.Zero, new Vector3(2, 2, 1), trigger: true);
        var gateLog = gate.GameObject.AddComponent<TriggerLog>();
        var (_, log) = Mover(w, speed);

        // The step count scales with speed so that the mover travels roughly 8 units, from z = -3
        // to well past the gate, and the exit has time to arrive.
        w.Steps((int)(8f / speed));

        Assert.Equal(new[] { "enter gate", "exit gate" }, log.Events);
        Assert.Equal(new[] { "enter mover", "exit mover" }, gateLog.Events);
    }

    [Fact]
    public void TwoOverlappingTriggersGiveTwoEntersInCreationOrder()
    {
        using var w = NewWorld();
        // The first trigger made has the larger z, so ordering by ascending z would give the
        // opposite sequence from creation order.
        Box(w, "second-made-first", new Vector3(0, 0, 0.2f), new Vector3(2, 2, 1), trigger: true);
        Box(w, "then-this", new Vector3(0, 0, -0.2f), new Vector3(2, 2, 1), trigger: true);
        // Starts right inside both.
        var (_, log) = Mover(w, 0f, startZ: 0f);

        // The mover rests inside both triggers for three steps, so a repeated enter or a stray
        // exit would show up in the log.
        w.Steps(3);

        Assert.Equal(new[] { "enter second-made-first", "enter then-this" }, log.Events);
    }

    /// <summary>
    /// Ways to end an overlap without any movement. The first three act on the gate, the last two
    /// on the mover.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateTrigger, DestroyTrigger, DisableMoverCollider, DestroyBody }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateTrigger)]
    [InlineData(Removal.DestroyTrigger)]
    [InlineData(Removal.DisableMoverCollider)]
    [InlineData(Removal.DestroyBody)]
    public void RemovingOneSideInsideATriggerGivesTheOtherAnExit(Removal how)
    {
        using var w = NewWorld();
        var gate = Box(w, "gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var gateLog = gate.GameObject.AddComponent<TriggerLog>();
        var (mover, log) = Mover(w, 0f, startZ: 0f);
        // The overlap must already be reported before one side is removed, or there would be no
        // exit to expect; the assertion below confirms it.
        w.Steps(2);
        Assert.Equal(1, log.Enters);

        switch (how)
        {
            case Removal.DisableCollider: gate.Enabled = false; break;
            case Removal.DeactivateTrigger: gate.GameObject.SetActive(false); break;
            case Removal.DestroyTrigger: w.Destroy(gate.GameObject); break;
            case Removal.DisableMoverCollider: mover.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyBody: w.Destroy(mover); break;
        }
        w.Steps(3);

        // The side that remains must hear the exit, so the log to check depends on which side was
        // removed.
        bool moverGone = how is Removal.DisableMoverCollider or Removal.DestroyBody;
        if (moverGone) Assert.Equal(new[] { "enter mover", "exit mover" }, gateLog.Events);
        else Assert.Equal(new[] { "enter gate", "exit gate" }, log.Events);
        // Disabling just a collider leaves its object and log active, so in these two cases the
        // side that lost the collider is expected to get the exit as well.
        if (how == Removal.DisableCollider) Assert.Equal(new[] { "enter mover", "exit mover" }, gateLog.Events);
        if (how == Removal.DisableMoverCollider) Assert.Equal(new[] { "enter gate", "exit gate" }, log.Events);

        // Re-enabling while still overlapping is a new enter.
        if (how == Removal.DisableCollider)
        {
            // Neither object has moved since the exit, so the second enter comes from the
            // collider's return alone.
            gate.Enabled = true;
            w.Steps(2);
            Assert.Equal(2, log.Enters);
        }
    }

    /// <summary>
    /// The sensor has no body of its own and uses the one on its parent. That makes the pair with
    /// the static enemy count, and the callbacks reach both the sensor's object and the player's.
    /// </summary>
    [Fact]
    public void TriggerOnChildCountsAsParentsBodyAndCallsBothObjects()
    {
        using var w = NewWorld();
        var player = new GameObject(w, "player");
        Kinematic(player);
        var playerLog = player.AddComponent<TriggerLog>();
        var sensor = Box(w, "sensor", Vector3.Zero, Vector3.One, trigger: true, parent: player.Transform);
        var sensorLog = sensor.GameObject.AddComponent<TriggerLog>();
        player.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.25f);
        // Moved only after the sensor was placed at the origin, so the child comes along with no
        // offset from the player.
        player.Transform.Position = new Vector3(0, 0, -3);
        // A plain static collider (an enemy) ahead: no body of its own, but the sensor belongs to one.
        var enemy = Box(w, "enemy", Vector3.Zero, Vector3.One);
        var enemyLog = enemy.GameObject.AddComponent<TriggerLog>();

        // 40 steps of 0.25 carry the sensor from z = -3 to 7, through the enemy, which it touches
        // while within 1 of z = 0.
        w.Steps(40);

        Assert.Same(player.GetComponent<Rigidbody>(), sensor.AttachedRigidbody);
        Assert.Null(enemy.AttachedRigidbody);
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, playerLog.Events);
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, sensorLog.Events);
        // The enemy is told of the sensor, the collider that touched it, and not of the player
        // that owns the body. It also gets one enter, not one for each object on the other side.
        Assert.Equal(new[] { "enter sensor", "exit sensor" }, enemyLog.Events);
    }

    /// <summary>
    /// Two separate pairs, at x = 0 and x = 5, each overlap fully from the start. The first has no
    /// body at all; the second has one, but its layers ignore each other.
    /// </summary>
    [Fact]
    public void NoEventsWithoutABodyOnEitherSideOrBetweenIgnoredLayers()
    {
        using var w = NewWorld();
        var staticTrigger = Box(w, "static-trigger", Vector3.Zero, Vector3.One, trigger: true);
        var staticLog = staticTrigger.GameObject.AddComponent<TriggerLog>();
        Box(w, "static-wall", Vector3.Zero, Vector3.One);

        var piece = Box(w, "piece", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        piece.GameObject.Layer = TestLayers.Piece;
        Kinematic(piece.GameObject);
        var pieceLog = piece.GameObject.AddComponent<TriggerLog>();
        var player = Box(w, "player", new Vector3(5, 0, 0), Vector3.One);
        player.GameObject.Layer = TestLayers.Player;
        w.Physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Player);

        w.Steps(3);

        Assert.Empty(staticLog.Events);
        Assert.Empty(pieceLog.Events);
        // Asked with the layers swapped, so the setting must hold in both directions.
        Assert.True(w.Physics.GetIgnoreLayerCollision(TestLayers.Player, TestLayers.Piece));

        // Nothing moves here: lifting the rule while the boxes overlap is enough to raise an enter
        // on the next step.
        w.Physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Player, false);
        w.Steps(1);
        Assert.Equal(new[] { "enter player" }, pieceLog.Events);
    }

    sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ExceptionInOneHandlerIsLoggedAndTheOthersStillRun()
    {
        using var w = NewWorld();
        var errors = new List<string>();
        // Collects exception messages only, so other log output cannot disturb the single-error
        // check.
        w.Log.MessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        var gate = Box(w, "gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Shares its object with the log below, so an exception that stopped the callbacks could
        // leave that log empty.
        gate.GameObject.AddComponent<Throwing>();
        var gateLog = gate.GameObject.AddComponent<TriggerLog>();
        Mover(w, 0f, startZ: 0f);

        w.Steps(1);

        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        Assert.Equal(new[] { "enter mover" }, gateLog.Events);
    }

    [Fact]
    public void RotatedAndScaledBoxesOverlapByTheirTrueShape()
    {
        using var w = NewWorld();
        // A thin bar turned 45° about y, scaled long along its own x.
        var bar = Box(w, "bar", Vector3.Zero, new Vector3(1, 0.2f, 0.2f), trigger: true);
        bar.Transform.LocalScale = new Vector3(4, 1, 1);
        bar.Transform.Rotation = Rotation.Euler(0, 45, 0);
        // A small body whose bounds overlap the bar's bounds but not the bar: off the bar's axis, inside its bounds.
        var off = Box(w, "off", new Vector3(1.2f, 0, 1.2f), new Vector3(0.2f, 0.2f, 0.2f));
        Kinematic(off.GameObject);
        var offLog = off.GameObject.AddComponent<TriggerLog>();
        // One on the bar's axis, 1.2 units out along it.
        var on = Box(w, "on", Vector3.Transform(new Vector3(1.2f, 0, 0), Rotation.Euler(0, 45, 0)), new Vector3(0.2f, 0.2f, 0.2f));
        Kinematic(on.GameObject);
        var onLog = on.GameObject.AddComponent<TriggerLog>();

        w.Steps(1);

        Assert.Empty(offLog.Events);
        Assert.Equal(new[] { "enter bar" }, onLog.Events);
    }

    [Fact]
    public void FastBodyStillEntersAndLeavesThinTriggersItSteppedOver()
    {
        using var w = NewWorld();
        // Three 0.3-deep panels 0.5 apart; the 1-deep body jumps from z = -1 to 3 in one step, touching none at either end.
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 3; i++)
            logs.Add(Box(w, "panel" + i, new Vector3(0, 0, 1.1f + i * 0.5f), new Vector3(2, 2, 0.3f), trigger: true).GameObject.AddComponent<TriggerLog>());
        var (mover, log) = Mover(w, 0f, startZ: -1f);
        // One step at rest first: the mover's front is at z = -0.5 and the nearest panel begins at
        // 0.95, so no event is due yet.
        w.Steps(1);
        mover.GetComponent<StepMover>()!.PerStep = new Vector3(0, 0, 4f);

        w.Steps(2);

        // Each panel's enter and exit come as a pair, in the order of travel. The second step,
        // from z = 3 to 7, moves away from the panels and adds nothing.
        Assert.Equal(new[] { "enter panel0", "exit panel0", "enter panel1", "exit panel1", "enter panel2", "exit panel2" }, log.Events);
        Assert.All(logs, l => Assert.Equal(new[] { "enter mover", "exit mover" }, l.Events));
    }

    [Fact]
    public void TeleportingPastTriggersSweepsNothing()
    {
        using var w = NewWorld();
        var gateLog = Box(w, "gate", new Vector3(0, 0, 20), new Vector3(2, 2, 0.3f), trigger: true).GameObject.AddComponent<TriggerLog>();
        var box = Box(w, "mover", Vector3.Zero, Vector3.One);
        var rb = Kinematic(box.GameObject);
        w.Steps(2);

        // Written once by the test between steps, not by a mover inside FixedUpdate. The straight
        // path of 40 units crosses the gate at z = 20, yet no event may come from it.
        rb.Position = new Vector3(0, 0, 40);
        w.Steps(2);

        Assert.Empty(gateLog.Events);
    }
}
