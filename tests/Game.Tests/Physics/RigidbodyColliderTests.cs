// RigidbodyCollider: one switch for a body and its colliders, and template copies that get their own.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Physics;

public sealed class RigidbodyColliderTests : GameTest
{
    /// <summary>
    /// Holds the pair in a public component field, so that instantiating a template has a reference
    /// to carry over to the copy.
    /// </summary>
    private sealed class Piece : Component
    {
        public RigidbodyCollider Side = new();
    }

    /// <summary>
    /// Builds a child with a body and a box, and a grandchild with a sphere. The tests rely on this
    /// order: index 0 is the box and index 1 is the lid.
    /// </summary>
    private static RigidbodyCollider Side(SceneObject root, Vector3 at)
    {
        var obj = new SceneObject("side", root.Transform);
        obj.Transform.Position = at;
        var rb = obj.AddComponent<Rigidbody>();
        var box = obj.AddComponent<BoxCollider>();
        var lid = new SceneObject("lid", obj.Transform).AddComponent<SphereCollider>();
        return new RigidbodyCollider { Rigidbody = rb, Colliders = [box, lid] };
    }

    [Fact]
    public void Toggle_off_holds_the_piece_with_no_colliders_and_toggle_on_lets_it_fall_with_them()
    {
        var root = new SceneObject("crate");
        var side = Side(root, new Vector3(0f, 5f, 0f));
        side.Toggle(false);
        Assert.True(side.Rigidbody!.IsKinematic);
        // Being disabled is not enough here: the colliders must also have left the physics world,
        // which the raycast below confirms from outside.
        Assert.All(side.Colliders, c => Assert.False(c!.Enabled || c.IsInWorld));
        Driver.Step(20);
        // Without the kinematic switch, twenty steps would have let the body drop from its height
        // of 5.
        Assert.Equal(5f, side.Rigidbody.Transform.Position.Y, 4);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));

        side.Toggle(true);
        Assert.False(side.Rigidbody.IsKinematic);
        Assert.All(side.Colliders, c => Assert.True(c!.IsInWorld));
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The ray reports the body that owns the collider, so the switched-on colliders are tied
        // to the same body again.
        Assert.Same(side.Rigidbody, hit.Rigidbody);
        Driver.Step(20);
        Assert.True(side.Rigidbody.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void A_missing_body_or_collider_does_not_stop_the_rest_from_switching()
    {
        var root = new SceneObject("crate");
        var side = Side(root, Vector3.Zero);
        // The missing entry comes before the lid, so the lid switches only if the loop goes on
        // past a null. The box is left out of the list and must stay enabled.
        var partial = new RigidbodyCollider { Rigidbody = null, Colliders = [null, side.Colliders[1]] };
        partial.Toggle(false);
        Assert.False(side.Colliders[1]!.Enabled);
        Assert.True(side.Colliders[0]!.Enabled);
    }

    [Fact]
    public void A_copy_of_a_template_switches_its_own_pieces()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("crate");
        var piece = template.AddComponent<Piece>();
        piece.Side = Side(template, new Vector3(0f, 5f, 0f));

        var copy = Component.Instantiate(template).GetComponent<Piece>()!;
        Assert.NotSame(piece.Side, copy.Side);
        // The copied reference has to point into the copy's own children. If it still pointed at
        // the template's body, the toggle below would switch the template too.
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject, copy.Side.Rigidbody!.SceneObject);
        copy.Side.Toggle(false);
        Assert.True(copy.Side.Rigidbody.IsKinematic);
        Assert.False(piece.Side.Rigidbody!.IsKinematic);
    }
}
