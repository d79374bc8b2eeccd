// ContactRoom: room in a Jitter2 body's own set of its contacts. Jitter2 keeps the contacts each body
// takes part in in a set that starts empty and grows at the body's first contacts (and again at its
// third, seventh, ...): a ragdoll piece falling onto the ground, a chunk landing on another, allocated in
// the step. The library sizes the set nowhere in its public API, so this one field is reached through an
// accessor bound at compile time (no reflection at run time): the set is only given room, never changed.
// A library version without the field fails loudly at the first call (MissingFieldException), and a
// test binds it.
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace SiegeTide.Engine.Physics;

internal static class ContactRoom
{
    /// <summary>
    /// Contacts a body's set has room for from the start: a piece in a heap touches the ground's
    /// triangles and a few other pieces (the set's next sizes up are 17 and 37).
    /// </summary>
    public const int PerBody = 11;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    /// <summary>Gives the body's contact set room for at least <paramref name="contacts"/> contacts.</summary>
    public static void Ensure(RigidBody body, int contacts) => ContactsOf(body).EnsureCapacity(contacts);

    /// <summary>How many contacts the body's set holds before it grows.</summary>
    public static int Capacity(RigidBody body) => ContactsOf(body).EnsureCapacity(0);
}
