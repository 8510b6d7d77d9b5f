using System.Reflection;
using Jitter2.Dynamics;

namespace Ringfall.Engine.Physics;

/// <summary>
/// Makes room in a new body of the physics library for the contacts it will have. The library starts each body's
/// contact set and list of connected bodies empty and grows them as contacts come, so a crate fragment landing on
/// the floor allocated in the middle of play; room made when the body is made costs the same once, at a frame that
/// builds things anyway. The library offers no setting for this, so its fields are found once by name; should a
/// later version of the library not have them, bodies simply grow as before.
/// </summary>
internal static class BodyRoom
{
    public const int MovingContacts = 8;
    public const int StaticContacts = 16;

    // The floor and other wide pieces carry every fragment and drop that lands on them.
    public const int MostStaticContacts = 128;
    private const float FloorPerContact = 8f;

    // Bodies that touch join one island; the library keeps an island's members in a set that grows as they join.
    public const int IslandMembers = 8;

    private static readonly FieldInfo? s_islandMembers =
        typeof(Jitter2.Collision.Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? s_contacts =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? s_connections =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Whether the library's sets can be reached here.</summary>
    public static bool Supported => s_contacts is not null && s_connections is not null;

    /// <summary>Contacts a static piece makes room for: more the more floor it spans.</summary>
    public static int StaticContactsFor(Bounds bounds)
    {
        var e = bounds.Extents;
        var area = 4f * e.X * e.Z;
        return (int)Math.Clamp(area / FloorPerContact, StaticContacts, MostStaticContacts);
    }

    public static void Reserve(RigidBody body, int contacts, bool moving)
    {
        if (moving && s_islandMembers?.GetValue(body.Island) is HashSet<RigidBody> members)
        {
            members.EnsureCapacity(IslandMembers);
        }
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> set)
        {
            set.EnsureCapacity(contacts);
        }
        if (s_connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < contacts)
        {
            connections.Capacity = contacts;
        }
    }
}
