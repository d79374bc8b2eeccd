/*
 * Checks what ObjectCloner.Instantiate copies, redirects or starts afresh when it makes live
 * objects from a template. Templates come from the active scene and stay inactive, so their
 * components run no hooks, while a copy wakes during the call. Rig has fields for the kinds of
 * reference the cloner must tell apart and notes its own waking in Woke. A reference into the
 * template's tree must lead to the matching object in the copy; one that leads outside stays as it
 * is. No frames are stepped, so results are read straight after the call.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// A plain object held by a component. The copy gets an instance of its own, with Piece
    /// redirected into the copied tree and Weight carried over.
    /// </summary>
    [Serializable]
    public sealed class Part
    {
        public Transform? Piece;
        public float Weight;
    }

    private sealed class Rig : Component
    {
        public Transform? Muzzle;
        public SceneObject[] Wheels = [];
        public List<Transform> Lights = [];
        public SceneObject? Outside;
        public Part Record = new();
        /// <summary>
        /// Set to the same instance as Record, to show that the cloner makes one copy of a shared
        /// object and not one for each field.
        /// </summary>
        public Part? SameRecord;
        /// <summary>
        /// Unlike the array and the list above, whose items are carried over, the set and the
        /// string builder come out empty and the delegate null.
        /// </summary>
        public HashSet<int> Seen = [];
        public readonly System.Text.StringBuilder Notes = new();
        public Action? Callback;
        public int Hits;
        public readonly List<string> Woke = [];

        /// <summary>
        /// Writes down the muzzle's name at the moment of waking, which shows whether the fields
        /// were filled in before OnCreate ran.
        /// </summary>
        protected internal override void OnCreate() => Woke.Add($"create muzzle={Muzzle?.SceneObject.Name}");

        protected internal override void OnEnable() => Woke.Add("enable");
    }

    [Fact]
    public void A_copy_points_to_its_own_children_and_to_the_same_outside_objects()
    {
        var outside = new SceneObject("castle");
        var template = SceneManager.ActiveScene.CreateTemplate("ship");
        var muzzle = new SceneObject("muzzle", template.Transform);
        var wheelA = new SceneObject("wheelA", template.Transform);
        // Placed under the muzzle and not under the root, so redirecting has to reach deeper than
        // direct children.
        var wheelB = new SceneObject("wheelB", muzzle.Transform);
        var rig = template.AddComponent<Rig>();
        rig.Muzzle = muzzle.Transform;
        rig.Wheels = [wheelA, wheelB];
        // One item inside the tree and one outside: the choice to redirect is made for each item,
        // not for the list as a whole.
        rig.Lights = [wheelB.Transform, outside.Transform];
        rig.Outside = outside;
        rig.Record = new Part { Piece = muzzle.Transform, Weight = 2.5f };
        rig.SameRecord = rig.Record;
        rig.Seen.Add(7);
        rig.Notes.Append("template");
        rig.Callback = () => { };
        rig.Hits = 3;
        Assert.Empty(rig.Woke); // a template never runs

        var copy = ObjectCloner.Instantiate(template);
        var twin = copy.GetComponent<Rig>()!;

        Assert.NotSame(rig, twin);
        var twinMuzzle = copy.Transform.Find("muzzle")!;
        Assert.Same(twinMuzzle, twin.Muzzle);
        Assert.Equal([copy.Transform.Find("wheelA")!.SceneObject, copy.Transform.Find("muzzle/wheelB")!.SceneObject], twin.Wheels);
        Assert.NotSame(rig.Wheels, twin.Wheels);
        Assert.Same(copy.Transform.Find("muzzle/wheelB"), twin.Lights[0]);
        Assert.Same(outside.Transform, twin.Lights[1]);
        Assert.Same(outside, twin.Outside);
        Assert.NotSame(rig.Record, twin.Record);
        Assert.Same(twinMuzzle, twin.Record.Piece);
        Assert.Equal(2.5f, twin.Record.Weight);
        Assert.Same(twin.Record, twin.SameRecord); // shared inside the original, shared inside the copy
        Assert.Equal(3, twin.Hits);
        Assert.Empty(twin.Seen); // runtime containers start fresh
        Assert.NotSame(rig.Notes, twin.Notes);
        Assert.Equal("", twin.Notes.ToString());
        Assert.Null(twin.Callback);
        Assert.Equal(["create muzzle=muzzle", "enable"], twin.Woke); // fields are in place before it wakes
        Assert.Empty(rig.Woke);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_keeps_active_flags_tags_layers_and_placement()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("crate");
        template.Tag = "Multiplier";
        template.Layer = 6;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var off = new SceneObject("off", template.Transform);
        off.SetActive(false);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // Given only a parent, the copy keeps the template's local placement, so its world X is 10
        // + 1 = 11.
        var underParent = ObjectCloner.Instantiate(template, parent.Transform);
        Assert.Equal("Multiplier", underParent.Tag);
        Assert.Equal(6, underParent.Layer);
        Assert.Equal(new Vector3(1, 2, 3), underParent.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), underParent.Transform.Position);
        // Asks for ActiveSelf, the object's own flag, which must be copied as it was set.
        Assert.False(underParent.Transform.Find("off")!.SceneObject.ActiveSelf);

        // The given position and rotation replace the template's, but its scale of 2 stays. A turn
        // of 90 degrees about Y points forward along +X.
        var placed = ObjectCloner.Instantiate(template, new Vector3(5, 5, 5), Rotations.Euler(0, 90, 0));
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), placed.Transform.LocalScale);
        Assert.True(placed.Transform.Forward.X > 0.999f);
    }

    [Fact]
    public void Copying_a_component_returns_the_twin_component()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("t");
        var rig = template.AddComponent<Rig>();
        // Passing a component copies the whole object it sits on and returns the matching
        // component there, hence the different SceneObject below.
        var twin = ObjectCloner.Instantiate(rig);
        Assert.NotSame(rig, twin);
        Assert.NotSame(template, twin.SceneObject);
    }
}
