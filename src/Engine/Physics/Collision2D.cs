// Collision2D: the record of one 2D contact, as a 2D physics layer would hand it to the 2D contact hooks
// of Component. The engine has no 2D physics, so nothing raises those hooks; the record and the
// hooks keep 2D contact reporting (and its reporter component) apart from the 3D world.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed class Collision2D(SceneObject sceneObject, Vector2 relativeVelocity, IReadOnlyList<Vector2> contactPoints)
{
    /// <summary>The other object in the contact.</summary>
    public SceneObject SceneObject { get; } = sceneObject;

    public Vector2 RelativeVelocity { get; } = relativeVelocity;

    public IReadOnlyList<Vector2> ContactPoints { get; } = contactPoints;
}
