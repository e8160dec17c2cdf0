/*
 * Holds the table of course object kinds against the level format by reflection, so a list added
 * to LevelFile without a kind fails here with no edit to these tests. FileLists supplies the array
 * properties; one test checks the table's readers against them, and another uses them to fill a
 * file that LevelBuilder turns into a real level. The contact tests look at the table's data alone
 * and need no world. Nothing is shared between tests, so they can run in any order.
 */
using System.Text.Json;
using Sumway.Engine;

/// <summary>
/// The one table of course object kinds: every list the level format knows has its entry, is read under its name,
/// builds its component, and the component can be read by the role it declares; every kind the body can touch gives
/// its contact, and the contacts stand in the body's order.
/// </summary>
public class CourseObjectKindsTests
{
    /// <summary>The object lists of the level file format: its array-valued members.</summary>
    static IEnumerable<System.Reflection.PropertyInfo> FileLists() =>
        typeof(LevelFile).GetProperties().Where(p => p.PropertyType.IsArray);

    [Fact]
    public void Every_list_of_the_level_format_has_exactly_one_kind_under_its_file_name()
    {
        var file = new LevelFile();
        // Keyed by array identity, not content: all the arrays are empty, so only the instance
        // tells which property a kind's reader returned.
        var arrays = new Dictionary<Array, string>(ReferenceEqualityComparer.Instance);
        foreach (var list in FileLists())
        {
            // A new zero-length instance for each property, so two lists with the same element
            // type still have distinct keys.
            var array = Array.CreateInstance(list.PropertyType.GetElementType()!, 0);
            list.SetValue(file, array);
            arrays[array] = list.Name;
        }
        var covered = new List<string>();
        foreach (var kind in CourseObjectKinds.All)
        {
            // The reader must hand back the very array stored in the file. A copy or a newly made
            // empty array would not be found among the keys and fails as reading no list.
            var entries = kind.Entries(file);
            Assert.True(entries != null && arrays.ContainsKey(entries), $"{kind.ListName}: reads no list of the file");
            string property = arrays[entries];
            Assert.Equal(JsonNamingPolicy.CamelCase.ConvertName(property), kind.ListName);
            Assert.Equal(entries.GetType().GetElementType(), kind.SpecType);
            covered.Add(property);
        }
        // The loop above goes from kinds to lists; this goes back from lists to kinds and catches
        // a list that no kind reads.
        var missing = FileLists().Select(p => p.Name).Except(covered).ToList();
        Assert.True(missing.Count == 0, $"level file lists without a kind (nothing would check or build them): {string.Join(", ", missing)}");
        // Two kinds reading the same list would pass both checks above, but would put its name
        // into the covered names twice.
        Assert.Equal(covered.Count, covered.Distinct().Count());
    }

    /// <summary>
    /// The body's tests, in order: each thing it can touch, whether a touched partition can hide it (<c>CanContact</c>)
    /// and whether it reacts to leaving it.
    /// </summary>
    [Fact]
    public void The_body_tests_its_contacts_in_order_with_their_partition_test_and_exits()
    {
        (Type Thing, bool CanContact, bool Exit)[] expected =
        [
            (typeof(Enemy), true, false),
            (typeof(Partition), false, true),
            (typeof(Decreaser), true, false),
            (typeof(IGoalPanel), false, false),
            (typeof(Saw), true, true),
            (typeof(Ramp), true, false),
            (typeof(RouteTransitionGate), false, false),
        ];
        // Compares element by element, so the order of the contacts counts as much as their types
        // and flags.
        Assert.Equal(expected, CourseObjectKinds.Table.Contacts.Select(c => (c.ComponentType, c.UsesCanContact, c.HasExit)));
    }

    [Fact]
    public void Every_kind_the_body_can_touch_has_its_contact_and_no_other_kind_has_one()
    {
        foreach (var kind in CourseObjectKinds.All)
        {
            // Checked both ways: a touchable component without a contact fails, and so does a
            // contact on a component that is not ICollidable.
            bool touchable = typeof(ICollidable).IsAssignableFrom(kind.ComponentType);
            Assert.True(touchable == (kind.Contact != null),
                touchable ? $"{kind.ListName}: {kind.ComponentType.Name} is touchable, but the table gives the body no contact with it"
                : $"{kind.ListName}: {kind.ComponentType.Name} has a contact but is no {nameof(ICollidable)}");
        }
    }

    [Fact]
    public void A_table_refuses_two_contacts_in_one_place_and_a_contact_for_another_component()
    {
        var enemies = CourseObjectKinds.All.Single(k => k.ListName == "enemies");
        // A loose contact at place 1, handed to the table beside the game's own enemies entry,
        // which brings its own contact.
        var clash = new CourseContact<Ramp>(1, usesCanContact: true, (_, _) => { });
        Assert.Throws<ArgumentException>(() => new CourseKindTable([enemies], clash));
        // Builds enemies but carries a contact for ramps. It is the only contact in its table, so
        // the refusal cannot come from two contacts sharing a place.
        var wrong = new CourseObjectKind<EnemySpec, Enemy>("enemies", CourseRole.Number, f => f.Enemies, _ => null, LevelBuilder.BuildEnemy)
            { Contact = new CourseContact<Ramp>(9, usesCanContact: true, (_, _) => { }) };
        Assert.Throws<ArgumentException>(() => new CourseKindTable([wrong]));
    }

    [Fact]
    public void One_entry_of_each_kind_builds_one_object_of_its_kind_readable_by_its_role()
    {
        // Road() already holds one road piece and leaves the other lists it sets empty. Adding a
        // default road would make two and break the count of one below.
        var file = CourseHarness.Road();
        foreach (var kind in CourseObjectKinds.All)
        {
            if (kind.ListName == "roads") continue; // the road already has its piece
            var entries = Array.CreateInstance(kind.SpecType, 1);
            entries.SetValue(Activator.CreateInstance(kind.SpecType), 0);
            // The list is found by its element type, so Single throws if two lists of the format
            // share a spec type.
            FileLists().Single(p => p.PropertyType.GetElementType() == kind.SpecType).SetValue(file, entries);
        }
        using var w = new World(new WorldOptions { Seed = 1 });
        w.Log.WriteToConsole = false;
        var level = LevelBuilder.Build(w, file, null, CourseAssets.Create(w)).GetComponent<Level>()!;

        foreach (var kind in CourseObjectKinds.All)
        {
            var found = kind.Find(level);
            Assert.True(found.Length == 1, $"{kind.ListName}: {found.Length} {kind.ComponentType.Name} built from one entry");
            Assert.IsType(kind.ComponentType, found[0]);
            // A role not named here gives null, and the kind is then checked only for its count
            // and exact component type.
            Type? role = kind.Role switch
            {
                CourseRole.Number => typeof(ICourseNumber),
                CourseRole.Eater => typeof(ICourseEater),
                CourseRole.Hazard => typeof(ICourseHazard),
                CourseRole.Jump => typeof(ICourseJump),
                CourseRole.Wall => typeof(ICourseWall),
                _ => null,
            };
            if (role != null) Assert.True(role.IsInstanceOfType(found[0]), $"{kind.ListName}: {kind.ComponentType.Name} is no {role.Name}");
        }
    }
}
