// GenericSingletonClass: the base of scene singletons that outlive their scene. The first instance
// created registers itself and survives scene loads; any later one removes its own object. Instance finds
// or makes the registered one on demand.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Flow;

public abstract class GenericSingletonClass<T> : Component
    where T : GenericSingletonClass<T>, new()
{
    private static T? instance;

    /// <summary>The registered instance; found in the loaded scenes or created when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed)
                return instance;
            var found = SceneManager.FindComponent<T>();
            if (found != null)
            {
                instance = found;
                return found;
            }
            var made = new SceneObject(typeof(T).Name).AddComponent<T>();
            instance = made;
            return made;
        }
    }

    /// <summary>The registered instance, or null; never creates one.</summary>
    internal static T? Registered => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>True when this component is a duplicate that is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Derived classes run this first from their own OnCreate.</summary>
    protected override void OnCreate()
    {
        if (Registered is { } other && other != this)
        {
            IsDuplicate = true;
            SceneObject.Destroy();
            return;
        }
        instance = (T)this;
        SceneObject.MarkSurvivesLoads();
    }

    internal static void ResetInstance() => instance = null;
}
