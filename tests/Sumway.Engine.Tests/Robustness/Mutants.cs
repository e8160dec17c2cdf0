/*
 * Produces damaged variants of a good input for the robustness tests, as labelled bytes or
 * labelled text. OfBytes and OfJson first yield a few fixed extremes, then the requested number of
 * random ones, each made from the untouched original and not from the previous variant. OfJson
 * finds its targets with the regular expressions and replaces them through Splice. The random
 * source is created inside each iterator, so enumerating a sequence again repeats it.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Sumway.Robustness;

/// <summary>
/// Seeded damage to a good input file: the same seed always gives the same mutants, so a failure names the
/// source file and the mutant number that reproduces it.
/// </summary>
static partial class Mutants
{
    /// <summary>Byte-level damage: truncation, flipped, inserted and deleted bytes, an empty file, a BOM.</summary>
    public static IEnumerable<(string kind, byte[] bytes)> OfBytes(byte[] good, int seed, int count)
    {
        // Later variants depend on the draws before them. Adding, removing or reordering a call to
        // rng changes what a known seed and number stand for.
        var rng = new Random(seed);
        yield return ("empty", []);
        yield return ("bom", [0xEF, 0xBB, 0xBF, .. good]);
        for (int i = 0; i < count; i++)
        {
            var b = new List<byte>(good);
            string kind;
            switch (rng.Next(5))
            {
                case 0:
                    kind = "truncate";
                    // The cut may fall at the very end and remove nothing, so a variant can equal
                    // the good file. Callers must not expect each one to be refused.
                    int cut = rng.Next(b.Count + 1);
                    b.RemoveRange(cut, b.Count - cut);
                    break;
                case 1:
                    kind = "flip";
                    // One to eight single-bit flips. Two of them can hit the same bit and cancel
                    // out.
                    for (int k = 0, n = 1 + rng.Next(8); k < n && b.Count > 0; k++) b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 2:
                    kind = "insert";
                    for (int k = 0, n = 1 + rng.Next(8); k < n; k++) b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256));
                    break;
                case 3:
                    kind = "delete";
                    // The count is checked on each pass, because the list shrinks and a short file
                    // can run empty.
                    for (int k = 0, n = 1 + rng.Next(8); k < n && b.Count > 0; k++) b.RemoveAt(rng.Next(b.Count));
                    break;
                default:
                    kind = "random-bytes";
                    // The length is limited to what is left: at offset 7 of 10 bytes at most 3 are
                    // overwritten, and at offset 10 none. The size of the file does not change.
                    int at = rng.Next(b.Count + 1), len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    for (int k = 0; k < len; k++) b[at + k] = (byte)rng.Next(256);
                    break;
            }
            yield return ($"{kind} #{i}", b.ToArray());
        }
    }

    /// <summary>
    /// These are pasted in as raw text, so entries may be quoted, of another type or not valid
    /// JSON.
    /// </summary>
    static readonly string[] HostileNumbers =
    [
        "1e30", "-1e30", "1e39", "-0", "0", "-1", "2147483648", "-2147483649", "9223372036854775808", "1e-45",
        "NaN", "\"NaN\"", "Infinity", "\"1\"", "\"ten\"", "null", "true", "[]", "{}", "0.0000001", "99999999999999999999",
        // Near the readers' bounds: accepted, so the builders see them.
        "9999", "-9999", "0.001", "1000000", "100", "0.5",
    ];

    static readonly string[] HostileValues = ["null", "[]", "{}", "[null]", "[[]]", "\"\"", "0", "\"x\"", "[{}]", "[1,2,3]"];

    /// <summary>
    /// The match works on plain text, so digits inside strings and key names are hit as well.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Matches an object or array with no other bracket inside: in {"a":[1,2]} that is [1,2].
    /// </summary>
    [GeneratedRegex(@"\{[^{}\[\]]*\}|\[[^\[\]]*\]")]
    private static partial Regex InnermostContainer();

    /// <summary>
    /// Takes the key with its quotes and colon. Keys that contain digits or dots are passed over.
    /// </summary>
    [GeneratedRegex("\"[A-Za-z_]+\"\\s*:")]
    private static partial Regex Key();

    /// <summary>Text-level damage that stays mostly JSON: hostile numbers, wrong-shaped values, nesting, duplicate keys.</summary>
    public static IEnumerable<(string kind, string text)> OfJson(string good, int seed, int count)
    {
        var rng = new Random(seed);
        yield return ("deep-array", new string('[', 100_000) + new string(']', 100_000));
        yield return ("deep-object", string.Concat(Enumerable.Repeat("{\"a\":", 10_000)) + "1" + new string('}', 10_000));
        yield return ("json-null", "null");
        yield return ("json-array", "[]");
        yield return ("json-string", "\"level\"");
        yield return ("whitespace", " \n\t ");
        for (int i = 0; i < count; i++)
        {
            string text = good, kind;
            switch (rng.Next(4))
            {
                case 0:
                {
                    kind = "number";
                    var numbers = NumberPattern().Matches(good);
                    // Input without a match falls through to nesting, which also replaces the
                    // label, so the name still fits the damage.
                    if (numbers.Count == 0) goto default;
                    var m = numbers[rng.Next(numbers.Count)];
                    text = Splice(good, m.Index, m.Length, HostileNumbers[rng.Next(HostileNumbers.Length)]);
                    break;
                }
                case 1:
                {
                    kind = "value";
                    var containers = InnermostContainer().Matches(good);
                    if (containers.Count == 0) goto default;
                    var m = containers[rng.Next(containers.Count)];
                    text = Splice(good, m.Index, m.Length, HostileValues[rng.Next(HostileValues.Length)]);
                    break;
                }
                case 2:
                {
                    kind = "duplicate-key";
                    var keys = Key().Matches(good);
                    if (keys.Count == 0) goto default;
                    var m = keys[rng.Next(keys.Count)];
                    // The null goes in front of the original: "level":3 becomes "level": null,
                    // "level":3, and the good value comes last.
                    text = Splice(good, m.Index, 0, m.Value + " null, ");
                    break;
                }
                default:
                    kind = "nest";
                    int at = rng.Next(good.Length + 1), depth = 1 + rng.Next(2000);
                    // The brackets are balanced but may land anywhere, even inside a string or
                    // number.
                    text = Splice(good, at, 0, new string('[', depth) + new string(']', depth));
                    break;
            }
            yield return ($"{kind} #{i}", text);
        }
    }

    /// <summary>
    /// Replaces a stretch of text: Splice("abcd", 1, 2, "X") gives "aXd". With remove at 0 it only
    /// inserts.
    /// </summary>
    static string Splice(string s, int at, int remove, string insert) =>
        new StringBuilder(s.Length + insert.Length).Append(s, 0, at).Append(insert).Append(s, at + remove, s.Length - at - remove).ToString();

    /// <summary>The shipped asset folder of the repository, found from the test's output folder.</summary>
    public static string AssetFolder()
    {
        // Climbs from the output folder to the first folder that holds the solution file. If none
        // does, the fallback is an assets folder beside the binaries, whose existence is not
        // checked.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
