// ArmyLayers: the physics layers the army adds to the engine's named ones. A soldier's reach lives on a
// layer of its own that meets only the castle's layer, so 500 reach volumes never pair with each other,
// with soldiers or with debris. A walking soldier's capsule (kinematic, "Character") passes through the
// ragdolls of the fallen ("Ignore Raycast") instead of shoving them: a corpse under the crowd then comes to
// rest and sleeps, where before every capsule that touched it kept it and its whole pile awake. The same
// holds for loose debris: thrown crate boards ("Default") and freed wall chunks ("Destructible") lying in
// the crowd's way were shoved along and kept awake by every passing capsule, most of a raid's awake debris.
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Army;

public static class ArmyLayers
{
    /// <summary>The soldiers' reach volumes.</summary>
    public const int Reach = 9;

    /// <summary>Reach volumes meet the castle's layer and nothing else; soldiers' capsules push neither ragdolls nor loose debris.</summary>
    public static void ApplyCollisionMatrix()
    {
        for (var l = 0; l < 32; l++)
            Layers.SetCollision(Reach, l, l == Layers.Default);
        Layers.SetKinematicContacts(Layers.Character, Layers.IgnoreRaycast, false);
        Layers.SetKinematicContacts(Layers.Character, Layers.Default, false);
        Layers.SetKinematicContacts(Layers.Character, Layers.Destructible, false);
    }
}
