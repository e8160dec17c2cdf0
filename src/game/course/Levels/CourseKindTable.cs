/// <summary>
/// The kinds a level is built and played with: the level file's kinds in the order their lists are checked and built,
/// and the body's contacts, theirs and those of things no level file lists (goal panels), in contact order. Levels use
/// <see cref="CourseObjectKinds.Table"/>; a test may build one with a kind of its own.
/// </summary>
public sealed class CourseKindTable
{
    readonly CourseContact[] _contacts;
    readonly CourseContact[] _otherContacts;

    /// <param name="otherContacts">Contacts of things the body meets that no level file lists.</param>
    public CourseKindTable(IReadOnlyList<CourseObjectKind> kinds, params CourseContact[] otherContacts)
    {
        foreach (var kind in kinds)
            if (kind.Contact is { } contact && contact.ComponentType != kind.ComponentType)
                throw new ArgumentException($"{kind.ListName}: its contact takes {contact.ComponentType.Name}, not its {kind.ComponentType.Name}");
        All = kinds;
        _contacts = kinds.Select(k => k.Contact).OfType<CourseContact>().Concat(otherContacts).OrderBy(c => c.Order).ToArray();
        for (int i = 1; i < _contacts.Length; i++)
            if (_contacts[i].Order == _contacts[i - 1].Order)
                throw new ArgumentException($"{_contacts[i - 1].ComponentType.Name} and {_contacts[i].ComponentType.Name} share contact order {_contacts[i].Order}");
        _otherContacts = otherContacts;
    }

    /// <summary>The level file's kinds, in the order their lists are checked and built.</summary>
    public IReadOnlyList<CourseObjectKind> All { get; }

    /// <summary>The body's contacts, in the order it tests them.</summary>
    public IReadOnlyList<CourseContact> Contacts => _contacts;

    /// <summary>This table and one more kind, listed last.</summary>
    public CourseKindTable With(CourseObjectKind kind) => new([.. All, kind], _otherContacts);

    /// <summary>The first contact, in order, that takes <paramref name="thing"/>; null when none does.</summary>
    internal CourseContact? ContactOf(ICollidable thing)
    {
        foreach (var contact in _contacts)
            if (contact.Takes(thing)) return contact;
        return null;
    }
}
