using Sumway.Engine.Rendering;

/// <summary>
/// The ten digit glyphs and their widths. Each glyph is about 1 unit tall with its origin on the baseline at the
/// horizontal centre of its outline; its front faces −z. The game holds one instance, made by <see cref="CreateDefault"/>.
/// </summary>
public sealed class NumberData
{
    /// <summary>
    /// How far a glyph reaches left and right of its origin in its upper, middle and lower third (all positive).
    /// </summary>
    public sealed record NumberWidth(
        float upperLeft, float upperRight,
        float middleLeft, float middleRight,
        float lowerLeft, float lowerRight)
    {
        public float Left => MathF.Max(upperLeft, MathF.Max(middleLeft, lowerLeft));
        public float Right => MathF.Max(upperRight, MathF.Max(middleRight, lowerRight));

        /// <summary>Distance between this glyph's origin and that of the glyph to its right when they just touch.</summary>
        public float Distance(NumberWidth rightNumber) => MathF.Max(
            upperRight + rightNumber.upperLeft,
            MathF.Max(middleRight + rightNumber.middleLeft, lowerRight + rightNumber.lowerLeft));
    }

    static readonly NumberData Default = new(new Lazy<Glyphs>(static () => Glyphs.Of(DigitGlyphs.BuildAll())));

    // Made at the first glyph asked for: the default set is still being built on pool threads while the game is
    // composed, and only the first level's numbers need it.
    readonly Lazy<Glyphs> _glyphs;

    public NumberData(IReadOnlyList<(Mesh Mesh, NumberWidth Width)> glyphs) : this(new Lazy<Glyphs>(Glyphs.Of(glyphs))) { }

    NumberData(Lazy<Glyphs> glyphs) => _glyphs = glyphs;

    /// <summary>Starts building the glyph set on a worker thread; the first glyph asked for waits for it if it is not done yet.</summary>
    public static void BuildDefaultInBackground() => ThreadPool.QueueUserWorkItem(static _ => _ = Default._glyphs.Value);

    /// <summary>The generated glyph set. Built once and shared: the meshes are read-only for their users.</summary>
    public static NumberData CreateDefault() => Default;

    /// <summary>The glyph of a digit; any other integer shows its last digit rather than failing.</summary>
    public Mesh GetMesh(int number) => _glyphs.Value.Meshes[ToIndex(number)];

    public NumberWidth GetNumberWidth(int number) => _glyphs.Value.Widths[ToIndex(number)];

    static int ToIndex(int number) => Math.Abs(number % 10);

    sealed record Glyphs(Mesh[] Meshes, NumberWidth[] Widths)
    {
        public static Glyphs Of(IReadOnlyList<(Mesh Mesh, NumberWidth Width)> glyphs)
        {
            if (glyphs.Count != 10) throw new ArgumentException("NumberData needs exactly ten glyphs, one per digit.", nameof(glyphs));
            return new Glyphs(glyphs.Select(g => g.Mesh).ToArray(), glyphs.Select(g => g.Width).ToArray());
        }
    }
}
