// AIDestination: one shared formation: the agents commanded towards one target and how their places are
// laid out around it. Every computation hands each member its place, in member order.
//   Encircle: a closed polygon walk of side Radius that starts beside the target (the last place falls back on it).
//   Loose:    a random walk from the target, each step at most Radius long; every computation draws new steps.
//   Bounds:   points on a ring of 4.65 round the target at 20° steps, starting towards member 0, each moved onto
//             the target's box collider (members 18 apart share a place).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Navigation;

public sealed class AIDestination
{
    public enum FormationType
    {
        Encircle = 0,
        Loose = 1,
        Bounds = 2,
    }

    /// <summary>The ring the Bounds places start from, in world units round the target.</summary>
    private const float BoundsRing = 4.65f;

    /// <summary>The turn between consecutive members' Bounds places, in degrees.</summary>
    private const float BoundsStep = 20f;

    public FormationType Type;

    /// <summary>What the formation is placed round; records are told apart by it (the same object).</summary>
    public SceneObject? Target;

    public float Radius;

    /// <summary>The members in the order they joined.</summary>
    public List<ObstacleAgent> Agents = [];

    public void SetParams(FormationType type, SceneObject target, float radius)
    {
        Type = type;
        Target = target;
        Radius = radius;
    }

    /// <summary>Computes every member's place by <see cref="Type"/> and hands it out; an unknown kind does nothing.</summary>
    public void SetDestinations()
    {
        if (Target == null || Agents.Count == 0)
            return;
        switch (Type)
        {
            case FormationType.Encircle:
                Encircle();
                break;
            case FormationType.Loose:
                Loose();
                break;
            case FormationType.Bounds:
                OnBounds();
                break;
        }
    }

    private void Encircle()
    {
        var p = Target!.Transform.Position;
        var n = Agents.Count;
        for (var i = 0; i < n; i++)
        {
            var angle = 2f * MathF.PI * i / n;
            p.X += Radius * MathF.Cos(angle);
            p.Z += Radius * MathF.Sin(angle);
            Agents[i].SetDestination(p);
        }
    }

    private void Loose()
    {
        var p = Target!.Transform.Position;
        for (var i = 0; i < Agents.Count; i++)
        {
            var c = Rand.InsideUnitCircle;
            p.X += Radius * c.X;
            p.Z += Radius * c.Y;
            Agents[i].SetDestination(p);
        }
    }

    private void OnBounds()
    {
        var target = Target!;
        var t = target.Transform.Position;
        var d = Agents[0].Transform.Position - t;
        d.Y = 0f;
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var box = target.GetComponent<BoxCollider>() ?? target.GetComponentInChildren<BoxCollider>();
        for (var i = 0; i < Agents.Count; i++)
        {
            // Positive angles turn +Z towards +X.
            var (sin, cos) = MathF.SinCos(BoundsStep * i * Rotations.Deg2Rad);
            var turned = new Vector3(d.X * cos + d.Z * sin, 0f, -d.X * sin + d.Z * cos);
            var q = t + BoundsRing * turned;
            // Without a box collider (scene data the target should carry) the ring point itself is the place.
            Agents[i].SetDestination(box != null ? PhysicsQueries.ClosestPoint(box, q) : q);
        }
    }
}
