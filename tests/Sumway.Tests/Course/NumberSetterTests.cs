/*
 * Checks how a number is drawn and how wide it is to the touch: its scale, the placing of its
 * digit glyphs, its contact box, its materials and its warning sign. The scale tests call ScaleFor
 * directly; the others build a one-level world through CourseHarness and read the NumberSetter of
 * an enemy or of the player. Positions are compared with the glyph widths from the level's own
 * assets, so they hold for other number meshes too.
 */
using System.Numerics;

public class NumberSetterTests
{
    /// <summary>
    /// The scale is 1 + (number - 1) / (100 - 1), held between 1 and 2: 50 gives 1 + 49/99, about
    /// 1.495, while 5000 stops at 2 and 0 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(50, 1f + 49f / 99f)]
    [InlineData(100, 2f)]
    [InlineData(5000, 2f)]
    [InlineData(0, 1f)]
    public void Numbers_grow_linearly_from_the_default_size_at_one_to_the_largest_at_the_maximum(int number, float scale)
    {
        Assert.Equal(scale, NumberSetter.ScaleFor(number, 100, 1f, 2f), 4);
    }

    [Fact]
    public void A_maximum_of_one_keeps_every_number_at_the_default_size()
    {
        // With a maximum of one the range to grow over is zero wide, so a plain division would
        // have no usable result; even 500 must give the default 0.7, not the largest 2.
        Assert.Equal(0.7f, NumberSetter.ScaleFor(500, 1, 0.7f, 2f), 5);
    }

    /// <summary>
    /// Starts the body at 1000, above the enemy numbers used here, so the enemy begins harmless.
    /// The caller owns the harness and must dispose it.
    /// </summary>
    static (CourseHarness h, Enemy enemy) EnemyOf(int number)
    {
        var h = CourseHarness.Build(CourseHarness.Road(enemies: [new EnemySpec { Z = 30f, Number = number }]), startNumber: 1000);
        return (h, h.Level.Enemies[0]);
    }

    [Fact]
    public void A_one_digit_number_uses_the_first_slot_only_centred_on_its_glyph()
    {
        var (h, enemy) = EnemyOf(7);
        using var _ = h;
        var setter = enemy._numberSetter;
        var slots = setter._meshFilters;
        Assert.True(slots[0].GameObject.ActiveSelf);
        Assert.All(slots.Skip(1), s => Assert.False(s.GameObject.ActiveSelf));
        var w = h.Assets.Numbers.GetNumberWidth(7);
        Assert.Same(h.Assets.Numbers.GetMesh(7), slots[0].Mesh);
        // Left and Right are the glyph's reach to either side of its origin. With 0.3 and 0.1 the
        // slot moves to 0.1, and the glyph spans -0.2 to 0.2.
        Assert.Equal((w.Left - w.Right) / 2f, slots[0].Transform.LocalPosition.X, 5);
        Assert.Equal(-0.25f, slots[0].Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Ten_shows_the_one_left_of_the_zero_with_the_zero_edge_at_half_the_width_and_a_small_gap()
    {
        var (h, enemy) = EnemyOf(10);
        using var _ = h;
        var setter = enemy._numberSetter;
        var slots = setter._meshFilters;
        var zero = h.Assets.Numbers.GetNumberWidth(0);
        var one = h.Assets.Numbers.GetNumberWidth(1);
        // Slots fill from the ones digit upwards, so slot 0 is the rightmost glyph.
        Assert.Same(h.Assets.Numbers.GetMesh(0), slots[0].Mesh);
        Assert.Same(h.Assets.Numbers.GetMesh(1), slots[1].Mesh);
        float half = setter.ModelWidth / 2f;
        // The outer edges of the two glyphs lie at plus and minus half of ModelWidth, which
        // centres the pair on the object.
        Assert.Equal(half, slots[0].Transform.LocalPosition.X + zero.Right, 5);
        Assert.Equal(-half, slots[1].Transform.LocalPosition.X - one.Left, 5);
        Assert.Equal(one.Distance(zero) + 0.02f, slots[0].Transform.LocalPosition.X - slots[1].Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void A_dangerous_number_has_a_narrower_contact_box_than_a_harmless_one()
    {
        var (h, enemy) = EnemyOf(12);
        using var _ = h;
        var setter = enemy._numberSetter;
        float s = setter.CurrentScale;
        Assert.Equal(new Vector3(setter.ModelWidth * s, s * 0.5f, 0.3f), setter.ColliderSize);
        Assert.Same(h.Assets.NumberMaterials.PositiveNoOutline, setter._meshRenderers[0].SharedMaterial);
        // Passing true first marks the number as dangerous: the box narrows to 60% of its width,
        // so 1.0 becomes 0.6, and the material changes with it.
        setter.UpdateColor(true, true);
        Assert.Equal(setter.ModelWidth * s * 0.6f, setter.ColliderSize.X, 5);
        Assert.Same(h.Assets.NumberMaterials.Negative, setter._meshRenderers[0].SharedMaterial);
    }

    [Fact]
    public void A_number_larger_than_the_body_carries_a_warning_sign_beside_its_digits_that_goes_when_it_is_harmless()
    {
        // Colour is not the only cue: the sign tells the numbers that break the body apart for every eye.
        var (h, enemy) = EnemyOf(12);
        using var _ = h;
        var setter = enemy._numberSetter;
        var sign = setter._dangerSign!;
        setter.UpdateColor(true, true);
        Assert.True(sign.ActiveSelf);
        Assert.True(sign.Transform.LocalPosition.X > setter.ModelWidth / 2f, "the sign sits clear of the digits");
        setter.UpdateColor(false, true);
        Assert.False(sign.ActiveSelf);
    }

    [Theory]
    [InlineData(999, "None")]
    [InlineData(1000, "_1000")]
    [InlineData(9999, "_1000")]
    [InlineData(10000, "_10000")]
    public void The_body_takes_the_big_number_material_from_one_thousand_and_ten_thousand(int number, string type)
    {
        using var h = CourseHarness.Build(CourseHarness.Road(), startNumber: 5);
        h.Player.ChangeDisplayNumber(number, false);
        Assert.Equal(type, h.Player.BigNumber.ToString());
        // Each limit belongs to the higher step: 999 keeps the plain material, 1000 to 9999 take
        // Special, and 10000 takes TenThousand.
        var expected = type switch
        {
            "_1000" => h.Assets.NumberMaterials.Special,
            "_10000" => h.Assets.NumberMaterials.TenThousand,
            _ => h.Assets.NumberMaterials.Positive,
        };
        Assert.Same(expected, h.Player._numberSetter._meshRenderers[0].SharedMaterial);
    }
}
