using System.Globalization;

/// <summary>The command line's switches for recordings: a simulated notch, the recording cursor and frame capture.</summary>
public sealed partial record LaunchOptions
{
    /// <summary>Safe-area insets in window pixels: left, top, right, bottom; null for none.</summary>
    public (int Left, int Top, int Right, int Bottom)? SafeAreaInsets { get; init; }
    public bool Cursor { get; init; }
    public string? RecordDir { get; init; }

    /// <summary>True when <paramref name="a"/> is one of these switches and was read; false with an error when it was bad, with none when it is no such switch.</summary>
    static bool TryParseScreenOption(string a, Func<string?> next, ref LaunchOptions o, out string? error)
    {
        error = null;
        switch (a)
        {
            case "--cursor":
                o = o with { Cursor = true };
                return true;
            case "--record":
                var dir = next();
                if (string.IsNullOrWhiteSpace(dir)) { error = "--record needs a folder"; return false; }
                o = o with { RecordDir = dir };
                return true;
            case "--safe-area":
                var parts = next()?.Split(',');
                var v = new int[4];
                if (parts is not { Length: 4 } || !parts.Select((p, i) => TryInset(p, out v[i])).All(ok => ok))
                {
                    error = $"--safe-area needs L,T,R,B: four whole numbers of window pixels from 0 to {MaxSide}";
                    return false;
                }
                o = o with { SafeAreaInsets = (v[0], v[1], v[2], v[3]) };
                return true;
        }
        return false;
    }

    static bool TryInset(string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v is >= 0 and <= MaxSide;

    /// <summary>Insets that leave no window at all (or switches that need a window) are refused before anything opens.</summary>
    static bool CheckScreenOptions(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.SafeAreaInsets is { } s && (s.Left + s.Right >= o.Width || s.Top + s.Bottom >= o.Height))
        {
            error = $"--safe-area {s.Left},{s.Top},{s.Right},{s.Bottom} leaves nothing of a {o.Width}x{o.Height} window";
            return false;
        }
        if (o.RecordDir != null && o.Headless)
        {
            error = "--record needs a window (it writes what the window shows); leave out --headless";
            return false;
        }
        return true;
    }
}
