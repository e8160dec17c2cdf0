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

    static readonly Lazy<NumberData> Default = new(() => new NumberData(DigitGlyphs.BuildAll()));

    readonly Mesh[] _meshes;
    readonly NumberWidth[] _numberWidths;

    public NumberData(IReadOnlyList<(Mesh Mesh, NumberWidth Width)> glyphs)
    {
        if (glyphs.Count != 10) throw new ArgumentException("NumberData needs exactly ten glyphs, one per digit.", nameof(glyphs));
        _meshes = glyphs.Select(g => g.Mesh).ToArray();
        _numberWidths = glyphs.Select(g => g.Width).ToArray();
    }

    /// <summary>Starts building the glyph set on a worker thread; the first use waits for it if it is not done yet.</summary>
    public static void BuildDefaultInBackground() => ThreadPool.QueueUserWorkItem(static _ => _ = Default.Value);

    /// <summary>The generated glyph set. Built once and shared: the meshes are read-only for their users.</summary>
    public static NumberData CreateDefault() => Default.Value;

    /// <summary>The glyph of a digit; any other integer shows its last digit rather than failing.</summary>
    public Mesh GetMesh(int number) => _meshes[ToIndex(number)];

    public NumberWidth GetNumberWidth(int number) => _numberWidths[ToIndex(number)];

    static int ToIndex(int number) => Math.Abs(number % 10);
}
