// Activation: spreads a change of an object's active state to its subtree and calls the component hooks
// (OnCreate, OnEnable, OnDisable) for every object whose state changed. Parents go before children and
// components in their list order. The subtree is walked first and the hooks run after, so a hook that
// activates or moves other objects cannot upset the walk.
namespace SiegeTide.Engine.Core;

internal static class Activation
{
    [ThreadStatic]
    private static Stack<List<SceneObject>>? _listPool;

    public static void Propagate(SceneObject root)
    {
        var changed = Rent();
        // A child's state depends only on its own flag and its parent's state, so the walk stops
        // wherever nothing changed.
        Collect(root, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var comps = changed[i].Components;
            for (var c = 0; c < comps.Count; c++)
                Lifecycle.RefreshComponent(comps[c]);
        }
        Return(changed);
    }

    private static void Collect(SceneObject obj, List<SceneObject> changed)
    {
        if (!obj.RefreshActiveInHierarchy())
            return;
        changed.Add(obj);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, changed);
    }

    private static List<SceneObject> Rent()
    {
        _listPool ??= new Stack<List<SceneObject>>();
        return _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>(16);
    }

    private static void Return(List<SceneObject> list)
    {
        list.Clear();
        _listPool!.Push(list);
    }
}
