using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Sumway.Engine.Physics;

/// <summary>
/// The one place that reaches past the physics library's public surface, into fields of its own. Today that is the
/// contact room: the library grows a body's sets of contacts and touching bodies at its first contact, so room for a
/// few is made when the body is, and a piece breaking off allocates then, not frames later when it lands.
/// The fields were read from <see cref="CheckedVersion"/>; on a version that lacks them or changed their types, the
/// library is left alone and bodies simply grow as they touch. <c>JitterPrivateFieldsTests</c> fails on any other
/// version or a missing field, so an update of the library re-checks this file.
/// </summary>
internal static class JitterPrivateFields
{
    /// <summary>The library version whose private fields this file was written against.</summary>
    public const string CheckedVersion = "2.13.0";

    const int ContactRoom = 4;
    const string ContactsField = "InternalContacts";
    const string ConnectionsField = "InternalConnections";

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = ContactsField)]
    static extern ref HashSet<Arbiter>? ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = ConnectionsField)]
    static extern ref List<RigidBody>? Connections(RigidBody body);

    /// <summary>The release of the library loaded (its assembly version names only the major one).</summary>
    public static string LibraryVersion { get; } =
        typeof(RigidBody).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "unknown";

    /// <summary>What is missing or changed among the fields this file needs, or null when all are as read.</summary>
    public static string? MissingFields { get; } = FindMissingFields();

    static string? FindMissingFields()
    {
        var missing = new List<string>();
        Expect(ContactsField, typeof(HashSet<Arbiter>));
        Expect(ConnectionsField, typeof(List<RigidBody>));
        return missing.Count == 0 ? null : string.Join("; ", missing);

        void Expect(string name, Type type)
        {
            var field = typeof(RigidBody).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
            if (field == null) missing.Add($"{nameof(RigidBody)}.{name} is gone");
            else if (field.FieldType != type) missing.Add($"{nameof(RigidBody)}.{name} is a {field.FieldType}, not a {type}");
        }
    }

    /// <summary>Makes room for a few contacts in a body the library just made.</summary>
    public static void MakeContactRoom(RigidBody body)
    {
        if (MissingFields != null) return;
        ContactSet(body)?.EnsureCapacity(ContactRoom);
        if (Connections(body) is { } connections && connections.Capacity < ContactRoom) connections.Capacity = ContactRoom;
    }

    /// <summary>The room the library's sets of a simulated body have (-1 for a set it doesn't hold, or a body not simulated).</summary>
    internal static (int Contacts, int Connections) RoomOf(Rigidbody rb) =>
        MissingFields != null || rb.Link is not { } link ? (-1, -1)
        : (ContactSet(link.Body)?.EnsureCapacity(0) ?? -1, Connections(link.Body)?.Capacity ?? -1);
}
