using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Sumway.Engine.Physics;

/// <summary>
/// The physics library grows a body's own sets of contacts and touching bodies at its first contact. Room for a few
/// is made when the body is, so that a piece breaking off allocates then, not frames later when it lands.
/// </summary>
internal static class ContactRoom
{
    const int Contacts = 4;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    // The fields are the library's own: with another version that lacks them, bodies simply grow as they touch.
    static readonly bool Known =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(HashSet<Arbiter>) &&
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(List<RigidBody>);

    public static void Make(RigidBody body)
    {
        if (!Known) return;
        ContactSet(body).EnsureCapacity(Contacts);
        var connections = Connections(body);
        if (connections.Capacity < Contacts) connections.Capacity = Contacts;
    }
}
