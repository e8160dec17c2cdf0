using Sumway.Engine;

/// <summary>
/// One kind of object a level file lists: its list in the file, the checks of an entry, how it is built, the role
/// it plays, the body's contact with it and what the level does with it at set-up, when mirrored and at the first
/// touch. The reader, the builder, the level, the body and the autoplay bot all go through the table of kinds.
/// </summary>
public abstract class CourseObjectKind
{
    protected CourseObjectKind(string listName, CourseRole role)
    {
        ListName = listName;
        Role = role;
    }

    /// <summary>The list's name in the level file, and the start of every reported field path of its entries.</summary>
    public string ListName { get; }
    public CourseRole Role { get; }
    public abstract Type SpecType { get; }
    public abstract Type ComponentType { get; }

    /// <summary>The file's list of this kind, untyped (null when the file says null).</summary>
    public abstract Array? Entries(LevelFile file);

    /// <summary>The path of the first entry that can't be built from (with what is wrong), or null.</summary>
    public abstract string? FirstProblem(LevelFile file);

    public abstract void BuildAll(Transform root, LevelFile file, CourseAssets assets);

    /// <summary>The objects of this kind under <paramref name="root"/>, inactive ones too, in scene order.</summary>
    public abstract Component[] Find(Component root);

    /// <summary>The body's contact with the kind's component; null for what it doesn't touch (the road).</summary>
    public CourseContact? Contact { get; init; }

    /// <summary>Readies every object of the kind under the level, inactive ones too, in scene order.</summary>
    internal abstract void SetUpAll(Level level, LevelSetUp setUp);

    /// <summary>Mirrors what an object of the kind on one of the level root's own children holds beyond its position.</summary>
    internal abstract void MirrorOn(GameObject child);

    /// <summary>Starts the active objects of the kind under the level at the run's first touch.</summary>
    internal abstract void StartRun(Level level);
}

public sealed class CourseObjectKind<TSpec, TComponent> : CourseObjectKind where TSpec : class where TComponent : Component
{
    readonly Func<LevelFile, TSpec[]?> _list;
    readonly Func<TSpec, string?> _check;
    readonly Action<Transform, TSpec, CourseAssets> _build;

    /// <param name="check">What is wrong with an entry, as the rest of its field path (".length: must be positive"), or null.</param>
    public CourseObjectKind(string listName, CourseRole role, Func<LevelFile, TSpec[]?> list, Func<TSpec, string?> check,
        Action<Transform, TSpec, CourseAssets> build) : base(listName, role)
    {
        _list = list;
        _check = check;
        _build = build;
    }

    public override Type SpecType => typeof(TSpec);
    public override Type ComponentType => typeof(TComponent);

    public override Array? Entries(LevelFile file) => _list(file);

    public override string? FirstProblem(LevelFile file)
    {
        var entries = _list(file)!;
        for (int i = 0; i < entries.Length; i++)
        {
            // An explicit null entry reads as null: reported, not built.
            if (entries[i] == null) return $"{ListName}[{i}]";
            if (_check(entries[i]) is { } problem) return $"{ListName}[{i}]{problem}";
        }
        return null;
    }

    public override void BuildAll(Transform root, LevelFile file, CourseAssets assets)
    {
        foreach (var entry in _list(file)!) _build(root, entry, assets);
    }

    public override Component[] Find(Component root) => root.GetComponentsInChildren<TComponent>(true);

    /// <summary>Readies one object of the kind when the level is set up.</summary>
    public Action<TComponent, LevelSetUp>? SetUp { get; init; }

    /// <summary>Mirrors what the object holds beyond its position (which the level mirrors for every object).</summary>
    public Action<TComponent>? Mirror { get; init; }

    /// <summary>Starts one active object of the kind at the run's first touch.</summary>
    public Action<TComponent>? RunStart { get; init; }

    internal override void SetUpAll(Level level, LevelSetUp setUp)
    {
        if (SetUp == null) return;
        foreach (var component in level.GetComponentsInChildren<TComponent>(true)) SetUp(component, setUp);
    }

    internal override void MirrorOn(GameObject child)
    {
        if (Mirror != null && child.GetComponent<TComponent>() is { } component) Mirror(component);
    }

    internal override void StartRun(Level level)
    {
        if (RunStart == null) return;
        foreach (var component in level.GetComponentsInChildren<TComponent>()) RunStart(component);
    }
}
