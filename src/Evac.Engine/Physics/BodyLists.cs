using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Evac.Engine.Physics;

/// <summary>
/// Room made at a library body's creation in the lists the library keeps per body and grows in the step: its contacts (a
/// set, empty and unsized until the body first touches something), its connections to other moving bodies, and the
/// bodies of the island it starts in. Made later, each first touch would allocate in the middle of play (112 bytes for
/// the first contact, again at the fourth and the eighth). The sizes hold what a level does at most with room to spare:
/// in bot games of levels 2 to 40 a static box had at most 12 contacts at once, a character 4, a body 2 connections and
/// an island 3 bodies; a body with more grows its list as before.
/// <para>
/// The lists are internal to the library (version pinned in Directory.Packages.props): reached by name, so a version that
/// renames them fails at the first body any physics test makes.
/// </para>
/// </summary>
static class BodyLists
{
    const int Contacts = 16, Connections = 4, IslandBodies = 4;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>Sizes the lists of a body the library has just made.</summary>
    public static void Reserve(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(Contacts);
        // The island the body starts in: islands are pooled, and every one a level uses was made with one of its bodies.
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < Connections)
            connections.Capacity = Connections;
    }
}
