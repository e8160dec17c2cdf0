/*
 * Guards the engine's reading of private state inside the physics library. Two tests read what
 * JitterPrivateFields reports about the library's version and about fields it could not find, so
 * they need no world. The third builds a real body, steps the world once and reads the numbers
 * back through RoomOf, which shows that the fields hold usable values as well as existing.
 */
using System.Numerics;
using Sumway.Engine.Physics;
using static Sumway.Engine.Tests.Physics.Scenes;

namespace Sumway.Engine.Tests.Physics;

/// <summary>
/// The physics library's private fields the engine reaches into: a new library version fails here, by name, rather
/// than turning the contact room off without a word.
/// </summary>
public class JitterPrivateFieldsTests
{
    [Fact]
    public void The_library_is_the_version_its_private_fields_were_read_from()
    {
        Assert.True(JitterPrivateFields.LibraryVersion == JitterPrivateFields.CheckedVersion,
            $"the physics library is {JitterPrivateFields.LibraryVersion}, its private fields were read from "
            + $"{JitterPrivateFields.CheckedVersion}: check them in JitterPrivateFields.cs, then update CheckedVersion");
    }

    [Fact]
    public void Every_private_field_it_needs_is_found_with_its_type()
    {
        Assert.True(JitterPrivateFields.MissingFields == null,
            $"physics library {JitterPrivateFields.LibraryVersion}: {JitterPrivateFields.MissingFields}");
    }

    [Fact]
    public void A_new_body_gets_its_contact_room()
    {
        using var w = NewWorld();
        Box(w, "road", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        var go = new GameObject(w, "piece");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        // The piece's lower face starts at 1.75 and the road's top is at 0, so one step leaves it
        // in the air: the room read below is there before anything touches.
        w.Steps(1);

        var (contacts, connections) = JitterPrivateFields.RoomOf(rb);
        Assert.True(contacts >= 4, $"room for {contacts} contacts");
        Assert.True(connections >= 4, $"room for {connections} touching bodies");
    }
}
