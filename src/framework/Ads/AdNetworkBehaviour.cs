using System.Globalization;

namespace Tesmo;

/// <summary>
/// How the local ad network behaves: the share of loads that fill, the seconds of unscaled time a load takes (each
/// load takes between three quarters and five quarters of it), the share of shows that fail to display and the share
/// of advertisements that never report their end.
/// </summary>
public sealed record AdNetworkBehaviour(double Fill, double LatencySeconds, double DisplayFailShare, double StuckShare)
{
    public const double MaxLatencySeconds = 60;

    /// <summary>A network like the real ones: most loads fill after about a second, a few shows fail, very few hang.</summary>
    public static readonly AdNetworkBehaviour Realistic = new(0.9, 1.0, 0.02, 0.01);

    /// <summary>This behaviour with the overrides' given keys in place.</summary>
    public AdNetworkBehaviour With(Overrides? o) => o == null ? this : new AdNetworkBehaviour(
        o.Fill ?? Fill, o.LatencySeconds ?? LatencySeconds, o.DisplayFailShare ?? DisplayFailShare, o.StuckShare ?? StuckShare);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fill={Fill},latency={LatencySeconds},fail={DisplayFailShare},stuck={StuckShare}");

    /// <summary>Keys given on the command line; the others come from the settings.</summary>
    public sealed record Overrides(double? Fill, double? LatencySeconds, double? DisplayFailShare, double? StuckShare);

    /// <summary>
    /// Reads "fill=F,latency=S,fail=F,stuck=F": any key may be left out, none given twice; shares from 0 to 1,
    /// latency from 0 to 60 seconds. False with a one-line error on anything else.
    /// </summary>
    public static bool TryParse(string text, out Overrides? overrides, out string? error)
    {
        overrides = null;
        error = null;
        double? fill = null, latency = null, fail = null, stuck = null;
        foreach (string part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            string key = eq < 0 ? part.Trim() : part[..eq].Trim();
            string value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            double max = key == "latency" ? MaxLatencySeconds : 1;
            if (key is not ("fill" or "latency" or "fail" or "stuck"))
            {
                error = $"--ads: unknown key '{key}' (use fill=F,latency=S,fail=F,stuck=F)";
                return false;
            }
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < 0 || v > max)
            {
                error = $"--ads: {key} needs a number from 0 to {max.ToString(CultureInfo.InvariantCulture)}, got '{value}'";
                return false;
            }
            ref double? slot = ref fill;
            if (key == "latency") slot = ref latency;
            else if (key == "fail") slot = ref fail;
            else if (key == "stuck") slot = ref stuck;
            if (slot != null)
            {
                error = $"--ads: {key} is given twice";
                return false;
            }
            slot = v;
        }
        overrides = new Overrides(fill, latency, fail, stuck);
        return true;
    }
}
