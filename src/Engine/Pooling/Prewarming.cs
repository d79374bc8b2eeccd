// Prewarming: what the pool does for its copies, for a piece of the scene itself that waits inactive
// and comes to life in play (a tower's pre-broken chunks): each component that keeps buffers fills them
// now (IPrewarmed; a rigid body takes its kept body and its colliders' shapes), so that the moment the
// piece wakes allocates nothing; the frame's lists keep room for its components too.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Pooling;

public static class Prewarming
{
    /// <summary>Prewarms every component of <paramref name="root"/> and below it, inactive ones included; call it while the piece is inactive, at load.</summary>
    public static void InPlace(SceneObject root) => InPlace(root, []);

    /// <summary>The same with a list of the caller's to gather the components in (left empty).</summary>
    internal static void InPlace(SceneObject root, List<Component> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var c in scratch)
            (c as IPrewarmed)?.Prewarm();
        Lifecycle.Reserve(scratch);
        scratch.Clear();
    }
}
