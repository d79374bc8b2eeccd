// DeployAim: where the bot aims a crate. It tries the shown gates from the highest value down: along the
// screen line from a gate towards the castle it looks for a point of the target area whose crate arc
// (the same hop the crate flies, in the ship's frame, which the gates share) passes through the gate and
// comes down on open island ground. Without such a point it aims at open ground round the castle, gate
// side first, else at the open ground in reach nearest the castle. It never aims at water or at intact walls (a crate landing there releases dead men).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Autoplay;

internal sealed class DeployAim
{
    private const int LineSteps = 48;
    private const float LineReach = 1.6f;
    private const int ArcSamples = 64;
    private const float CrateHalfSize = 0.45f;
    private static readonly int SurfaceMask = (1 << Layers.Default) | (1 << Layers.Water);
    private static readonly int LandingMask = SurfaceMask | (1 << Layers.FrozenDestructible) | (1 << Layers.Destructible);
    private static readonly int TargetMask = 1 << Layers.Target;

    private readonly List<Multiplier> m_gates = [];
    private readonly List<Ship> m_ships = [];

    /// <summary>The point to aim at, in the ship's frame, and the value of the gate the crate will pass (1: none).</summary>
    public bool TryPick(out Transform ship, out Vector3 aimInShip, out int gateValue)
    {
        ship = null!;
        aimInShip = default;
        gateValue = 1;
        SceneManager.FindComponents(m_ships);
        if (m_ships.Count == 0 || Camera.Main is not { } cam || Castle.Transform is not { } castle)
            return false;
        var s = m_ships[0];
        ship = s.Transform;
        var muzzle = s.m_CannonShootPoint != null ? s.m_CannonShootPoint.Transform.Position : ship.Position;
        SceneManager.FindComponents(m_gates);
        SortByValue(m_gates);
        foreach (var gate in m_gates)
        {
            if (gate.m_Collider is not BoxCollider box || !box.Enabled || !gate.IsActiveAndEnabled)
                continue;
            var from = cam.WorldToScreenPoint(box.Transform.Position);
            var to = cam.WorldToScreenPoint(castle.Position);
            if (from.Z <= 0f || to.Z <= 0f)
                continue;
            for (var i = 0; i <= LineSteps; i++)
            {
                var q = Vector3.Lerp(from, to, LineReach * i / LineSteps);
                if (AimPoint(cam, new Vector2(q.X, q.Y), out var p) && Lands(ship, muzzle, p) && Passes(ship, muzzle, p, box))
                {
                    aimInShip = ship.InverseTransformPoint(p);
                    gateValue = gate.MultiplierValue;
                    return true;
                }
            }
        }
        // No gate on the way: open ground round the castle, its gate side first.
        for (var ring = 0; ring < 3; ring++)
        {
            for (var k = 0; k < 18; k++)
            {
                var turn = (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * 20f;
                var dir = Vector3.Transform(castle.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
                var world = castle.Position + dir * (7f + 2.5f * ring);
                var screen = cam.WorldToScreenPoint(world);
                if (screen.Z <= 0f || !AimPoint(cam, new Vector2(screen.X, screen.Y), out var p) || !Lands(ship, muzzle, p))
                    continue;
                aimInShip = ship.InverseTransformPoint(p);
                return true;
            }
        }
        // Nothing near the castle in reach: any open ground the target area offers, nearest the castle.
        var best = float.PositiveInfinity;
        for (var gy = 1; gy < 16; gy++)
        {
            for (var gx = 1; gx < 10; gx++)
            {
                var screen = new Vector2(Display.Width * gx / 10f, Display.Height * gy / 16f);
                if (!AimPoint(cam, screen, out var p) || !Lands(ship, muzzle, p))
                    continue;
                var d = Vector3.DistanceSquared(p, castle.Position);
                if (d < best)
                {
                    best = d;
                    aimInShip = ship.InverseTransformPoint(p);
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    // The aimer's own test: the surface under the screen point, inside the target area, not water.
    private static bool AimPoint(Camera cam, Vector2 screen, out Vector3 point)
    {
        point = default;
        if (screen.X < 0f || screen.Y < 0f || screen.X > Display.Width || screen.Y > Display.Height)
            return false;
        var ray = cam.ScreenPointToRay(screen);
        if (!PhysicsQueries.Raycast(ray.Origin, ray.Direction, out var hit, 1000f, SurfaceMask) || hit.Collider.SceneObject.Layer == Layers.Water)
            return false;
        point = hit.Point;
        return PhysicsQueries.Raycast(point + 10f * Vector3.UnitY, -Vector3.UnitY, out _, 100f, TargetMask);
    }

    // Where the crate comes down once the ship has sailed on during its flight: island ground, nothing else.
    private static bool Lands(Transform ship, Vector3 muzzle, Vector3 aim)
    {
        var flight = Vector3.Distance(ship.InverseTransformPoint(muzzle), ship.InverseTransformPoint(aim)) / MathF.Max(0.01f, DataHolder.Data.CrateSpeed);
        var pivot = ship.Parent;
        var landing = aim;
        if (pivot != null)
        {
            var turn = Quaternion.CreateFromAxisAngle(pivot.Up, DataHolder.Data.ShipSpeed * flight * MathF.PI / 180f);
            landing = pivot.Position + Vector3.Transform(aim - pivot.Position, turn);
        }
        return PhysicsQueries.Raycast(landing + 30f * Vector3.UnitY, -Vector3.UnitY, out var hit, 100f, LandingMask)
            && hit.Collider.SceneObject.Layer == Layers.Default;
    }

    // The crate's hop in the ship's frame (straight line plus 4·h·σ(1−σ) of height), tested against the gate.
    private static bool Passes(Transform ship, Vector3 muzzle, Vector3 aim, BoxCollider gate)
    {
        var start = ship.InverseTransformPoint(muzzle);
        var end = ship.InverseTransformPoint(aim - 0.25f * Vector3.UnitY);
        var height = Vector3.Distance(start, end) * DataHolder.Data.CrateHeightPerUnit;
        var half = gate.Size * 0.5f + new Vector3(CrateHalfSize);
        for (var i = 1; i < ArcSamples; i++)
        {
            var t = i / (float)ArcSamples;
            var local = Vector3.Lerp(start, end, t) + new Vector3(0f, 4f * height * t * (1f - t), 0f);
            var inGate = gate.Transform.InverseTransformPoint(ship.TransformPoint(local)) - gate.Center;
            if (MathF.Abs(inGate.X) <= half.X && MathF.Abs(inGate.Y) <= half.Y && MathF.Abs(inGate.Z) <= half.Z)
                return true;
        }
        return false;
    }

    private static void SortByValue(List<Multiplier> gates)
    {
        for (var i = 1; i < gates.Count; i++)
        {
            var g = gates[i];
            var j = i - 1;
            for (; j >= 0 && gates[j].MultiplierValue < g.MultiplierValue; j--)
                gates[j + 1] = gates[j];
            gates[j + 1] = g;
        }
    }
}
