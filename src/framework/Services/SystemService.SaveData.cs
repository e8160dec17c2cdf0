using System.Globalization;

namespace Tesmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The framework's saved record, stored as JSON under <see cref="playerPrefsSaveDataKey"/>.</summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled;
        public bool soundEnabled;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string>? testGroupValues;
        public float urpDpi;
        public int msaa;
        public int interstitialCount;
        public int rewardedCount;
        public int bannerCount;
        public string? firstOpenTime;

        /// <summary>For the JSON reader: every field at its zero value until the stored keys fill it.</summary>
        public SaveData() { }

        /// <summary>A new record.</summary>
        public SaveData(float urpDpi)
        {
            vibrationEnabled = true;
            soundEnabled = true;
            msaa = 1;
            firstOpenTime = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            Verify(urpDpi);
        }

        public void Verify(float urpDpi)
        {
            if (msaa == 0) msaa = 1;
            // A density of none or below zero (a tampered record) counts as a missing one: it would stick for good.
            if (this.urpDpi == 0 || float.IsNaN(this.urpDpi) || this.urpDpi < 0) this.urpDpi = urpDpi;
            // Likewise a play time that can't grow: the review request waits for it.
            if (!double.IsFinite(totalPlayTime) || totalPlayTime < 0) totalPlayTime = 0;
        }
    }

    /// <summary>One A/B test: its slot in the group list, its name and the values a group is drawn from.</summary>
    public sealed class AbTestEntry(int index, string prefix, string[] values)
    {
        public readonly int index = index;
        public readonly string prefix = prefix;
        public readonly string[] values = values;

        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
    }

    /// <summary>One rendering-pipeline configuration: its shadow-map size class, anti-aliasing and render scale.</summary>
    public sealed class PipelineConfiguration(string name, int mainLightShadowmapResolution)
    {
        public readonly string name = name;
        public readonly int mainLightShadowmapResolution = mainLightShadowmapResolution;
        public int msaaSampleCount = 1;
        public float renderScale = 1f;
    }

    /// <summary>The resolution manager's scene values.</summary>
    public sealed class ResolutionSettings
    {
        public PipelineConfiguration[] urpAssets = [];
        public float defaultUrpDpi = 250f;
        public int minVmin = 480;

        /// <summary>The game's configurations: the one whose size class is the smallest above the rendered image's larger side is used.</summary>
        public static ResolutionSettings CreateDefault() => new()
        {
            urpAssets = [new("Low", 1024), new("Medium", 2048), new("High", 4096)],
        };
    }
}
