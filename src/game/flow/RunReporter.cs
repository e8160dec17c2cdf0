using System.Globalization;
using System.Text;

/// <summary>
/// Writes one JSON line per ended run and asks the host to exit once the requested number of runs has ended and
/// the last one's result has been stored (the level index goes up only at the end of the result sequence).
/// </summary>
public sealed class RunReporter
{
    readonly TextWriter _output;
    readonly int? _runs;
    readonly RunningGame _game;

    public RunReporter(Manager manager, RunningGame game, int? runs, TextWriter output)
    {
        _output = output;
        _runs = runs;
        _game = game;
        manager.RunReported += OnRunEnded;
        manager.RunSettled += OnRunSettled;
        manager.Unplayable += game.Fail;
    }

    public int Ended { get; private set; }
    public int Settled { get; private set; }

    void OnRunEnded(RunResult result)
    {
        Ended++;
        _output.WriteLine(Format(result));
        _output.Flush();
        _game.Results.Add(result);
    }

    void OnRunSettled()
    {
        Settled++;
        if (_runs is int n && Settled >= n)
        {
            _game.ExitCode = 0;
            _game.ShouldExit = true;
        }
    }

    /// <summary>
    /// {"level":3,"result":"complete","number":412,"money":1830,"seconds":27.4,"income":412,"balance":2950,"startLevel":2,"incomeLevel":1,
    /// "reward":1,"bonus":0,"spent":0,"base":412}; the level as its label shows it, money as the goal paid it, income as the result paid it,
    /// balance the money held after, reward the multiplier the offer paid, bonus the login bonuses and spent the upgrades paid since the line before,
    /// base the number the multiplier was applied to.
    /// </summary>
    public static string Format(RunResult r)
    {
        var sb = new StringBuilder();
        sb.Append("{\"level\":").Append((r.Level + 1).ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"result\":\"").Append(r.Result).Append('"');
        sb.Append(",\"number\":").Append(r.Number.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"money\":").Append(r.Money.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"seconds\":").Append(Math.Round(r.Seconds, 1).ToString("0.0", CultureInfo.InvariantCulture));
        sb.Append(",\"income\":").Append(r.Income.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"balance\":").Append(r.Balance.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"startLevel\":").Append(r.StartLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"incomeLevel\":").Append(r.IncomeLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"reward\":").Append(r.Reward.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"bonus\":").Append(r.Bonus.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"spent\":").Append(r.Spent.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"base\":").Append(r.Base.ToString(CultureInfo.InvariantCulture));
        sb.Append('}');
        return sb.ToString();
    }
}
