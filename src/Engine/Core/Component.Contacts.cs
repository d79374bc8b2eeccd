// Component contact hooks: what the physics step tells the components of the objects in contact
// (frame step 5, after the step, in the world's stable order; see PhysicsWorld.Contacts).
//   OnCollisionEnter / OnCollisionExit   two solid colliders began / stopped touching; at least one of
//                                        them is on a dynamic rigid body.
//   OnTriggerEnter / OnTriggerStay / OnTriggerExit
//                                        a trigger and another collider began to overlap / still overlap
//                                        (every later step) / stopped (also when either left the world);
//                                        at least one of the two belongs to a rigid body.
// Every live component of both objects hears it, and of the rigid body's object for a child collider.
// The 2D hooks belong to 2D physics, which the engine does not have: nothing calls them.
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Core;

public abstract partial class Component
{
    private ContactHookMask _contactMask;

    /// <summary>Which contact hooks this component's type overrides.</summary>
    internal ContactHookMask ContactMask
    {
        get
        {
            if (_contactMask == ContactHookMask.None)
                _contactMask = ContactHooks.Of(GetType());
            return _contactMask;
        }
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    /// <param name="other">The other collider's object.</param>
    protected internal virtual void OnTriggerEnter2D(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerStay2D(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerExit2D(SceneObject other)
    {
    }
}
