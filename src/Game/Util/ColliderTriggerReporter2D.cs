// ColliderTriggerReporter2D: the 2D twin of ColliderTriggerReporter3D, with its own events (a 3D contact
// never raises these) and one more, CollisionStayEvent, which carries the engine's 2D collision record
// instead of the other object. The engine has no 2D physics, so nothing raises these events in the game.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Util;

public class ColliderTriggerReporter2D : Component
{
    public static event Action<SceneObject, SceneObject> CollisionEnterEvent = delegate { };

    public static event Action<SceneObject, SceneObject> CollisionExitEvent = delegate { };

    public static event Action<SceneObject, Collision2D> CollisionStayEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerEnterEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerExitEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerStayEvent = delegate { };

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEnterEvent(SceneObject, collision.SceneObject);

    protected override void OnCollisionExit2D(Collision2D collision) => CollisionExitEvent(SceneObject, collision.SceneObject);

    protected override void OnCollisionStay2D(Collision2D collision) => CollisionStayEvent(SceneObject, collision);

    protected override void OnTriggerEnter2D(SceneObject other) => TriggerEnterEvent(SceneObject, other);

    protected override void OnTriggerExit2D(SceneObject other) => TriggerExitEvent(SceneObject, other);

    protected override void OnTriggerStay2D(SceneObject other) => TriggerStayEvent(SceneObject, other);

    internal static void ResetStatics()
    {
        CollisionEnterEvent = delegate { };
        CollisionExitEvent = delegate { };
        CollisionStayEvent = delegate { };
        TriggerEnterEvent = delegate { };
        TriggerExitEvent = delegate { };
        TriggerStayEvent = delegate { };
    }
}
