using System.Numerics;
using Sumway.Engine;

/// <summary>
/// One entry of the body's contact table: which touchable thing it takes, where it stands in the order the body tests
/// a contact in, what the body does on entering and on leaving it, and whether a partition the body touches can hide
/// it (<c>CanContact</c>). The body takes a contact by the first entry, in order, whose type the thing has.
/// </summary>
public abstract class CourseContact
{
    protected CourseContact(int order, bool usesCanContact, bool hasExit)
    {
        Order = order;
        UsesCanContact = usesCanContact;
        HasExit = hasExit;
    }

    /// <summary>Where the entry stands among the body's tests, lowest first.</summary>
    public int Order { get; }

    /// <summary>The thing is touched only when no partition the body touches stands between them.</summary>
    public bool UsesCanContact { get; }

    /// <summary>Whether the body reacts to leaving the thing.</summary>
    public bool HasExit { get; }

    public abstract Type ComponentType { get; }

    internal abstract bool Takes(ICollidable thing);

    /// <summary>Where the partition test looks; only asked of an entry that <see cref="UsesCanContact"/>.</summary>
    internal abstract Vector3 PositionOf(ICollidable thing);

    internal abstract void Enter(Player player, ICollidable thing);

    internal abstract void Exit(Player player, ICollidable thing);
}

public sealed class CourseContact<T> : CourseContact where T : class, ICollidable
{
    readonly Action<Player, T> _enter;
    readonly Action<Player, T>? _exit;

    /// <param name="order">Where the entry stands among the body's tests, lowest first; unique in a table.</param>
    /// <param name="usesCanContact">Whether a partition the body touches hides the thing; it then must be a component.</param>
    public CourseContact(int order, bool usesCanContact, Action<Player, T> enter, Action<Player, T>? exit = null)
        : base(order, usesCanContact, exit != null)
    {
        if (usesCanContact && !typeof(Component).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"{typeof(T).Name}: the partition test needs the position of a component", nameof(usesCanContact));
        _enter = enter;
        _exit = exit;
    }

    public override Type ComponentType => typeof(T);

    internal override bool Takes(ICollidable thing) => thing is T;

    internal override Vector3 PositionOf(ICollidable thing) => ((Component)(object)thing).Transform.Position;

    internal override void Enter(Player player, ICollidable thing) => _enter(player, (T)thing);

    internal override void Exit(Player player, ICollidable thing) => _exit?.Invoke(player, (T)thing);
}
