// ColliderTriggerReporter3D: passes the contacts the engine reports for this object's collider on to
// process-wide events, so a listener can follow any object that carries a reporter without a component
// of its own there. Each event names the reporter's own object first, the other collider's object second.
// No filtering, no state: every event starts with one do-nothing subscriber, so raising needs no check.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Util;

public class ColliderTriggerReporter3D : Component
{
    public static event Action<SceneObject, SceneObject> CollisionEnterEvent = delegate { };

    public static event Action<SceneObject, SceneObject> CollisionExitEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerEnterEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerExitEvent = delegate { };

    public static event Action<SceneObject, SceneObject> TriggerStayEvent = delegate { };

    protected override void OnCollisionEnter(Collision collision) => CollisionEnterEvent(SceneObject, collision.Collider.SceneObject);

    protected override void OnCollisionExit(Collision collision) => CollisionExitEvent(SceneObject, collision.Collider.SceneObject);

    protected override void OnTriggerEnter(Collider other) => TriggerEnterEvent(SceneObject, other.SceneObject);

    protected override void OnTriggerExit(Collider other) => TriggerExitEvent(SceneObject, other.SceneObject);

    protected override void OnTriggerStay(Collider other) => TriggerStayEvent(SceneObject, other.SceneObject);

    internal static void ResetStatics()
    {
        CollisionEnterEvent = delegate { };
        CollisionExitEvent = delegate { };
        TriggerEnterEvent = delegate { };
        TriggerExitEvent = delegate { };
        TriggerStayEvent = delegate { };
    }
}
