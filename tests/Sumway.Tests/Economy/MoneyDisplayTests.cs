/*
 * Checks the money counter, the stream of flying coins, the plus label and the multiplier label by
 * stepping a harnessed game frame by frame. A test starts an animation or a manager call, steps a
 * set number of frames, and then reads the display's texts and counts; 60 frames stand for one
 * second. The game runs two frames before its display or play data is used. The second class lays
 * the interface out at two screen sizes and compares screen rectangles.
 */
using System.Globalization;
using System.Numerics;
using Sumway.Engine;

public class MoneyDisplayTests
{
    static MoneyDisplay Display(GameHarness g) => g.Manager.Interface.Money;

    [Theory]
    [InlineData(1000, 18, 1.5f, 0.55f)]
    [InlineData(5000, 33, 2f, 0.4f)]
    [InlineData(2000, 33, 2f, 0.4f)]
    [InlineData(0, 3, 1f, 0.7f)]
    [InlineData(66, 3, 1.033f, 0.69f)]
    public void The_coin_stream_grows_with_the_number_up_to_33_coins_over_two_seconds(int basis, int coins, float duration, float flight)
    {
        // The rows fit straight lines that stop at 2000. Half way, 1000 gives 3 + 30/2 = 18 coins,
        // 1 + 1/2 = 1.5 s and a flight of 0.7 - 0.3/2 = 0.55 s. A basis of 66 gives 3.99 coins,
        // cut to 3, and 5000 gives the same as 2000.
        var (count, d, interval, f) = MoneyDisplay.CoinTiming(basis);
        Assert.Equal(coins, count);
        Assert.Equal(duration, d, 3);
        Assert.Equal(d / coins, interval, 5);
        Assert.Equal(flight, f, 3);
    }

    [Fact]
    public void The_income_animation_sends_every_coin_from_the_spawn_point_to_the_counter_and_reuses_the_icons()
    {
        using var g = EconomyFixtures.Game();
        g.Frames(2);
        var display = Display(g);
        g.Manager.playData!.money = 1000;
        var screen = new Vector2(g.World.Screen.Width / 2f, g.World.Screen.Height / 3f);
        float? decrease = null;
        var co = display.StartCoroutine(display.PlayIncreaseAnimation(screen, 1000, 1000, d => decrease = d));
        // Read before any frame is stepped, so the callback has to run inside StartCoroutine, with
        // the stream's duration for 1000.
        Assert.Equal(1.5f, decrease!.Value, 3);
        int mostInFlight = 0;
        int frames = 0;
        // The limit of 600 frames keeps a coroutine that never ends from hanging the test; the
        // count would then be about 10 s and fail the range check below.
        while (!co.IsDone && frames++ < 600)
        {
            mostInFlight = Math.Max(mostInFlight, display.CoinsInFlight);
            g.Frames(1);
        }
        // 1.5 s of coins plus the last one's 0.55 s flight.
        Assert.InRange(frames / 60f, 1.5f + 0.55f - 0.15f, 1.5f + 0.55f + 0.1f);
        // The counter, which started rising with the first coin's arrival, ends its 1.5 s just after.
        g.Frames(8);
        Assert.Equal(1000, display.Money);
        Assert.Equal("+1000", display.AddingText);
        Assert.Equal(0, display.CoinsInFlight);
        // The pool holds no more icons than were in the air at once, so landed coins were reused
        // within the first stream too. Coins leave 1.5/18 = 0.083 s apart and fly 0.55 s, so about
        // seven overlap.
        Assert.Equal(display.MoneyIconPool.Count, mostInFlight);
        Assert.InRange(mostInFlight, 6, 9);

        // A second animation takes its coins from the pool.
        var second = display.StartCoroutine(display.PlayIncreaseAnimation(screen, 1000, 2000, null));
        Assert.True(g.FramesUntil(() => second.IsDone, 600));
        Assert.Equal(mostInFlight, display.MoneyIconPool.Count);
        g.Frames(8);
        Assert.Equal(2000, display.Money);
    }

    [Fact]
    public void Panel_money_within_a_second_of_the_last_adds_up_in_the_plus_label_and_starts_again_later()
    {
        using var g = EconomyFixtures.Game();
        g.Frames(2);
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The calls come 30 frames, or half a second, apart, which is inside the one-second
            // window, so the label sums them.
            g.Manager.AddMoneyAndCountUpWithAccumulateAddingMoneyText(30, false);
            shown.Add(Display(g).AddingText);
            g.Frames(30);
        }
        Assert.Equal(new[] { "+30", "+60", "+90" }, shown);
        // With the loop's last 30 frames this makes 72 frames, or 1.2 s, since the third call:
        // past the window, so the label is empty and the next sum starts from 30.
        g.Frames(42);
        Assert.Equal("", Display(g).AddingText);
        g.Manager.AddMoneyAndCountUpWithAccumulateAddingMoneyText(30, false);
        Assert.Equal("+30", Display(g).AddingText);
        g.Frames(40);
        // The counter holds all four payments, 4 x 30 = 120, while totalIncome stays 0 because
        // money added this way is not booked as income.
        Assert.Equal("120", Display(g).Text);
        Assert.Equal(0, g.Manager.playData!.totalIncome);
    }

    [Fact]
    public void The_counter_counts_up_to_a_higher_amount_and_jumps_down_to_a_lower_one()
    {
        using var g = EconomyFixtures.Game();
        g.Frames(2);
        var display = Display(g);
        display.PlayCountUpAnimation(600, 0.5f, 0f);
        g.Frames(15);
        // 15 frames are half of the 0.5 s, where an even climb would show 300; the wide range
        // leaves room for the exact frame and curve.
        Assert.InRange(display.Money, 200, 450);
        g.Frames(30);
        Assert.Equal(600, display.Money);
        display.PlayCountUpAnimation(100, 0.5f, 0f);
        // No frame is stepped here: a lower amount must show as soon as the call returns, without
        // counting down.
        Assert.Equal(100, display.Money);
        // A duration of zero must still reach the target, here within six frames.
        display.PlayCountUpAnimation(300, 0f, 0f);
        g.Frames(6);
        Assert.Equal(300, display.Money);
    }

    [Theory]
    [InlineData(999_999, "999,999")]
    [InlineData(12_345_678, "12,345K")]
    [InlineData(int.MaxValue, "2,147M")]
    [InlineData(0, "0")]
    public void The_counter_keeps_amounts_below_a_million_in_full_and_shortens_larger_ones(int money, string text)
    {
        // The expected commas depend on the culture, so it is pinned for the test and restored in
        // the finally block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var g = EconomyFixtures.Game();
            g.Frames(2);
            // Shortened amounts are cut, not rounded: 12,345,678 shows as 12,345K, where rounding
            // would give 12,346K.
            Display(g).UpdateMoney(money);
            Assert.Equal(text, Display(g).Text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_multiplier_label_shows_the_income_row_during_the_result_and_hides_at_the_next_level()
    {
        using var g = EconomyFixtures.Game();
        g.Frames(2);
        EconomyFixtures.PlayToResult(g);
        Assert.True(g.FramesUntil(() => Display(g).MultiplierLabel.GameObject.ActiveSelf, 200));
        Assert.Equal(g.Manager.IncomeLevel!.multiplierText, Display(g).MultiplierLabel.Text);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
        Assert.False(Display(g).MultiplierLabel.GameObject.ActiveSelf);
        Assert.Equal("", Display(g).AddingText);
    }
}

public class MoneyDisplayLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 10 and one starting at X 10 give 10 &lt; 10, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static Rect On(Component c) => c.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_plus_label_stays_clear_of_the_settings_gear_and_the_level_label(int width, int height)
    {
        using var g = new GameHarness([]);
        // The size is set before the first frames run, so the layout that is measured belongs to
        // this screen.
        g.World.Screen.Set(width, height, 96f);
        g.Frames(2);
        var ui = g.Manager.Interface;
        // A seven-digit amount makes the label wide, which is the hard case for staying clear of
        // its neighbours.
        ui.Money.PlayCountUpWithAccumulateAddingMoneyText(1_234_567, 1_234_567, 1f);
        var plus = On(ui.Money.AddingLabel);
        Assert.Equal("+1234567", ui.Money.AddingText);
        Assert.False(Overlap(plus, On(ui.Preferences.SettingsButton)), $"+ label {plus} under the gear {On(ui.Preferences.SettingsButton)}");
        Assert.False(Overlap(plus, On(ui.LevelText)), $"+ label {plus} over the level label {On(ui.LevelText)}");
        Assert.False(Overlap(plus, On(ui.Progress)), $"+ label {plus} over the progress bar");
    }
}
