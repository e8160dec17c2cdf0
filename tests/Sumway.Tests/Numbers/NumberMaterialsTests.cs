/*
 * Checks the set of materials that numbers are drawn with: variants without outline keep the
 * colours of their partners, the four kinds stay far enough apart in colour, and each call to
 * Create returns materials of its own. Each test makes fresh sets, so the tint in the last one
 * cannot reach the others.
 */
using Sumway.Engine;

public class NumberMaterialsTests
{
    [Fact]
    public void Outline_variants_differ_only_in_the_outline()
    {
        var m = NumberMaterials.Create();
        Assert.True(m.Positive.Outline);
        Assert.False(m.PositiveNoOutline.Outline);
        Assert.True(m.Negative.Outline);
        Assert.False(m.NegativeNoOutline.Outline);
        Assert.Equal(m.Positive.Color, m.PositiveNoOutline.Color);
        Assert.Equal(m.Negative.Color, m.NegativeNoOutline.Color);
        Assert.Equal(m.Negative.EmissionColor, m.NegativeNoOutline.EmissionColor);
    }

    [Fact]
    public void The_four_kinds_of_number_read_apart()
    {
        var m = NumberMaterials.Create();
        var kinds = new[] { m.Positive, m.Negative, m.Special, m.TenThousand };
        // Starting j after i compares each of the six pairs once and never a material with itself.
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
                Assert.True(Distance(kinds[i].Color, kinds[j].Color) > 0.45f, $"{kinds[i].Name} and {kinds[j].Name} look alike");
        // Danger is red: red clearly above green and blue.
        Assert.True(m.Negative.Color.R > 0.8f && m.Negative.Color.G < 0.3f && m.Negative.Color.B < 0.3f);
    }

    [Fact]
    public void Each_set_is_its_own_so_a_tint_on_one_world_leaves_another_alone()
    {
        var a = NumberMaterials.Create();
        var b = NumberMaterials.Create();
        a.Special.Color = Color.Black;
        Assert.Equal(NumberMaterials.SpecialColor, b.Special.Color);
    }

    /// <summary>
    /// Straight-line distance in RGB without alpha; black to white is about 1.73, which gives the
    /// 0.45 limit its scale.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
