// The castle: hit points that stop at exactly 0 with one Destroyed, the bar shown by any first hit, the
// gate box and what it finds, the win that opens the doors on the chest, the loss that opens nothing,
// and a footprint that fits inside the soldiers' ring round it.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Defences;

public sealed class CastleTests : GameTest
{
    private Castle Load()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var castles = new List<Castle>();
        SceneManager.FindComponents(castles);
        return Assert.Single(castles);
    }

    private static SceneObject CharacterAt(Vector3 pos, bool soldier)
    {
        var obj = new SceneObject(soldier ? "Soldier" : "Dummy") { Layer = Layers.Character };
        obj.Transform.Position = pos;
        obj.AddComponent<CapsuleCollider>();
        if (soldier)
            obj.AddComponent<Soldier>();
        return obj;
    }

    [Fact]
    public void Damage_beyond_the_hit_points_stops_at_exactly_zero_and_raises_destroyed_once()
    {
        var castle = Load();
        var max = DataHolder.Data.CastleHitPoints;
        Assert.Equal(max, Castle.HitPoints);
        Assert.Same(castle.SceneObject.Transform, Castle.Transform);
        var destroyed = 0;
        Castle.Destroyed += () => destroyed++;
        castle.Damage(1f, Vector3.Zero);
        Assert.Equal(max - 1f, Castle.HitPoints);
        Assert.True(castle.Bar.Active);
        castle.Damage(max * 3f, Vector3.Zero);
        Assert.Equal(0f, Castle.HitPoints);
        Assert.Equal(1, destroyed);
        Assert.False(castle.Bar.Active);
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal(0f, castle.Bar.m_FillScaler!.LocalScale.X, 4);
        // Fallen: nothing more happens, not even to the bar.
        castle.Damage(1f, Vector3.Zero);
        Assert.Equal(0f, Castle.HitPoints);
        Assert.Equal(1, destroyed);
        Assert.False(castle.Bar.Active);
    }

    [Fact]
    public void Damage_zero_on_an_unhit_castle_shows_the_bar_full_and_turns_it_to_the_camera()
    {
        var castle = Load();
        var bar = castle.Bar;
        Assert.False(bar.Active);
        Assert.Equal(0f, bar.m_FillSprRndr!.Alpha);
        castle.Damage(0f, Vector3.Zero);
        Assert.Equal(DataHolder.Data.CastleHitPoints, Castle.HitPoints);
        Assert.True(bar.Active);
        // The recolouring leaves the fade in to its own pace.
        Driver.RunForGameSeconds(0.1f);
        Assert.InRange(bar.m_FillSprRndr.Alpha, 0.05f, 0.6f);
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal(1f, bar.m_FillSprRndr.Alpha, 3);
        Assert.Equal(1f, bar.m_BgSprRndr!.Alpha, 3);
        Assert.Equal(1f, bar.m_FillScaler!.LocalScale.X, 4);
        Assert.Equal(bar.m_HealthGradient.Evaluate(1f), bar.m_FillSprRndr.Color with { A = bar.m_HealthGradient.Evaluate(1f).A });
        var toCamera = Vector3.Normalize(Engine.Rendering.Camera.Main!.Transform.Position - bar.m_Holder!.Position);
        Assert.True(Vector3.Dot(toCamera, bar.m_Holder.Forward) > 0.999f);
    }

    [Fact]
    public void Clearing_the_gate_sends_only_soldiers_inside_the_gate_box()
    {
        var castle = Load();
        var t = castle.SceneObject.Transform;
        var gateFront = t.TransformPoint(new Vector3(0f, 1f, CastleModel.Width / 2f));
        CharacterAt(gateFront + t.Forward * 1.5f, soldier: true);
        CharacterAt(gateFront + t.Forward * 0.5f + t.Right * 0.8f, soldier: false); // counted, not sent
        CharacterAt(t.Position + t.Right * 6f, soldier: true); // beside the castle: outside the box
        Driver.Step(2);
        Assert.Equal(1, castle.ClearGate());
    }

    [Fact]
    public void Winning_clears_the_gate_then_opens_the_doors_on_the_chest_which_opens_with_its_lock_dropped()
    {
        var castle = Load();
        var collider = castle.GetComponent<BoxCollider>()!;
        var chest = castle.m_Treasure!;
        var lockLand = chest.m_LockLandPoint!;
        castle.Damage(0f, Vector3.Zero);
        castle.Damage(Castle.HitPoints, Vector3.Zero); // no soldier stands in the gate
        Driver.RunForGameSeconds(1.05f);
        Assert.Equal(GameState.Won, GameController.Inst!.State);
        Assert.False(collider.Enabled);
        Assert.False(castle.Bar.Active);
        Driver.RunForGameSeconds(1.9f);
        Assert.Equal(Quaternion.Identity, castle.m_DoorHolderLeft!.LocalRotation);
        Driver.RunForGameSeconds(0.45f); // doors done (0.3 s), chest landed (0.35 s)
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 125f, 0f), castle.m_DoorHolderLeft.LocalRotation) < 0.1f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, -125f, 0f), castle.m_DoorHolderRight!.LocalRotation) < 0.1f);
        Assert.True(Vector3.Distance(TreasureChest.LandPos, chest.Transform.LocalPosition) < 1e-4f);
        // ... which is the middle of the doorway, between the doors.
        var inCastle = castle.SceneObject.Transform.InverseTransformPoint(chest.Transform.Position);
        Assert.True(MathF.Abs(inCastle.X) < 0.01f && inCastle.Z > 5f, $"the chest landed at {inCastle} in the castle's frame");
        Assert.True(chest.m_DustParticles!.IsAlive);
        Driver.RunForGameSeconds(0.75f); // lock dropped 0.5 s after landing, in 0.2 s
        Assert.True(Vector3.Distance(lockLand.LocalPosition, chest.m_LockTrans!.LocalPosition) < 1e-4f);
        Assert.True(chest.m_ShinyParticles!.IsAlive);
        Driver.RunForGameSeconds(2.6f); // lid: 0.5 s late, 2 s long
        Assert.True(Rotations.Angle(Rotations.Euler(-110f, 0f, 0f), chest.m_TopTrans!.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Losing_closes_the_bar_and_the_collider_and_opens_nothing()
    {
        var castle = Load();
        castle.Damage(1f, Vector3.Zero);
        var controller = GameController.Inst!;
        controller.AdvanceStage();
        controller.AdvanceStage();
        controller.AdvanceStage();
        Assert.Equal(GameState.Raid, controller.State);
        Soldier.RaiseDied();
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal(GameState.Lost, controller.State);
        Assert.False(castle.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(castle.Bar.Active);
        Driver.RunForGameSeconds(4f);
        Assert.Equal(Quaternion.Identity, castle.m_DoorHolderLeft!.LocalRotation);
        Assert.Equal(CastleModel.ChestStart, castle.m_Treasure!.Transform.LocalPosition);
    }

    [Fact]
    public void The_castle_fits_inside_the_soldiers_ring_and_its_gate_box_covers_the_gateway()
    {
        var castle = Load();
        var t = castle.SceneObject.Transform;
        var box = castle.GetComponent<BoxCollider>()!;
        var ring = 4.65f;
        // Straight out from the centre the ring lies outside the walls, so the places land on the walls.
        foreach (var dir in new[] { t.Forward, -t.Forward, t.Right, -t.Right })
        {
            var q = t.Position + dir * ring;
            var onWall = PhysicsQueries.ClosestPoint(box, q);
            Assert.InRange(Vector3.Distance(q with { Y = 0f }, onWall with { Y = 0f }), 0.4f, 1.2f);
        }
        // The gate box, from its centre in the castle's frame, holds the gateway and the ground in front.
        var centre = t.TransformPoint(Castle.GateBoxCentre);
        var half = Castle.GateBoxHalfExtents;
        foreach (var local in new[] { new Vector3(0f, 1f, 5.6f), new Vector3(0f, 0.5f, 9f), TreasureChest.LandPos with { X = 0f } })
        {
            var d = Vector3.Abs(t.TransformPoint(local) - centre);
            Assert.True(d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z, $"{local} lies outside the gate box");
        }
    }
}
