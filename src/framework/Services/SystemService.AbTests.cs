/*
 * Draws a value for each A/B test on a first start, keeps it in the saved record and reads it back
 * as a typed setting. ManualStart runs the draw only while testGroupAssigned is false, so later
 * starts reuse the stored groups. The typed getters strip the prefix through the string getter,
 * then parse, and give the caller's default when a step fails.
 */
using System.Globalization;

namespace Tesmo.HyperCasual;

public sealed partial class SystemService
{
    void InitializeAbTests(AbTestEntry?[]? entries)
    {
        if (entries != null)
            foreach (var entry in entries) InitializeAbTest(entry);
        // Set even when there are no entries, so the next start doesn't draw.
        _saveData!.testGroupAssigned = true;
        Save();
    }

    void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null) return;
        if (entry.values == null || entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        // The draw is appended, so entries must come in ascending index order. Empty strings fill
        // skipped slots: index 2 on an empty list pads slots 0 and 1.
        var list = _saveData!.testGroupValues ??= new List<string>();
        while (list.Count < entry.index) list.Add("");
        // The world's random source, so a seeded first start draws the same groups.
        int pick = World.Random.Range(0, entry.values.Length);
        list.Add(entry.prefix + "_" + entry.values[pick]);
    }

    public string? GetTestGroupRawValue(int index)
    {
        var list = _saveData?.testGroupValues;
        // Null before the record is loaded or when the index is outside the list; a padded slot
        // gives an empty string.
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }

    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        string? raw = GetTestGroupRawValue(index);
        if (raw == null) return defaultValue;
        string head = prefix + "_";
        // The prefix must match, so a slot holding another test's draw gives the default. With
        // prefix "speed", "speed_1.5" gives "1.5".
        return raw.StartsWith(head, StringComparison.Ordinal) ? raw[head.Length..] : defaultValue;
    }

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        string? v = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(v)) return defaultValue;
        // Case is ignored; text other than on or off gives the default.
        return v.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        string? v = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(v)) return defaultValue;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;
    }

    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        string? v = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(v)) return defaultValue;
        // The invariant culture reads "1.5" alike on a device whose locale uses a decimal comma.
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;
    }

    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry == null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry == null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry == null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry == null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);
}
