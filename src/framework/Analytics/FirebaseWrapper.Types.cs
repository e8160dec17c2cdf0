/*
 * Holds the data types the wrapper passes around: queued events with their typed parameters, the
 * user properties, and the configuration record kept in the cache. An Event or Param stores its
 * kind and works out the back-end name only when asked, so a nameless one can be created and is
 * left out at sending. The wrapper calls Event.Send, which converts the parameters through
 * Param.ToSdk and makes a single LogEvent call.
 */
namespace Tesmo;

public sealed partial class FirebaseWrapper
{
    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }

    /// <summary>One analytics event waiting to be sent.</summary>
    public readonly struct Event
    {
        public readonly EventType type;
        public readonly string? customName;
        public readonly Param[]? parameters;

        /// <summary>
        /// Passing Custom here leaves customName null, so Name is null and Send drops the event;
        /// custom events need the other constructor.
        /// </summary>
        public Event(EventType type, Param[]? parameters)
        {
            this.type = type;
            customName = null;
            this.parameters = parameters;
        }

        public Event(string customName, Param[]? parameters)
        {
            type = EventType.Custom;
            this.customName = customName;
            this.parameters = parameters;
        }

        /// <summary>The back end's name of the event; null for a custom event without one.</summary>
        public string? Name => type switch
        {
            EventType.AppOpen => IAnalyticsSdk.EventAppOpen,
            EventType.LevelStart => IAnalyticsSdk.EventLevelStart,
            EventType.LevelEnd => IAnalyticsSdk.EventLevelEnd,
            _ => string.IsNullOrEmpty(customName) ? null : customName,
        };

        internal void Send(IAnalyticsSdk sdk)
        {
            string? name = Name;
            // An event without a name ends here silently, and the caller is not told.
            if (name == null) return;
            if (parameters == null || parameters.Length == 0)
            {
                sdk.LogEvent(name, null);
                return;
            }
            var converted = new AnalyticsParameter[parameters.Length];
            int count = 0;
            foreach (var p in parameters)
                if (p.ToSdk() is { } sdkParam) converted[count++] = sdkParam;
            // Nameless parameters were skipped: of three with one nameless, count is 2 and the
            // array shrinks to 2, so no default entry reaches the back end. If all were nameless,
            // an empty array goes out, not null.
            if (count < converted.Length) Array.Resize(ref converted, count);
            sdk.LogEvent(name, converted);
        }
    }

    /// <summary>One typed event parameter; strings are cut to what the back end keeps.</summary>
    public readonly struct Param
    {
        public const int MaxStringLength = 99;

        public enum Type { LevelName = 0, Index = 1, Custom = 2 }
        public enum ValueType { Int = 0, Float = 1, String = 2 }

        public readonly Type type;
        /// <summary>
        /// Tells which of the three value fields below counts; the constructors leave the other two
        /// at 0 or empty.
        /// </summary>
        public readonly ValueType valueType;
        public readonly string? customName;
        public readonly string stringValue;
        public readonly long intValue;
        public readonly double floatValue;

        public Param(Type type, long value) : this(type, null, ValueType.Int, value, 0, "") { }
        public Param(Type type, double value) : this(type, null, ValueType.Float, 0, value, "") { }
        public Param(Type type, string? value) : this(type, null, ValueType.String, 0, 0, Cut(value)) { }
        public Param(string customName, long value) : this(Type.Custom, customName, ValueType.Int, value, 0, "") { }
        public Param(string customName, double value) : this(Type.Custom, customName, ValueType.Float, 0, value, "") { }
        public Param(string customName, string? value) : this(Type.Custom, customName, ValueType.String, 0, 0, Cut(value)) { }

        Param(Type type, string? customName, ValueType valueType, long intValue, double floatValue, string stringValue)
        {
            this.type = type;
            this.customName = customName;
            this.valueType = valueType;
            this.intValue = intValue;
            this.floatValue = floatValue;
            this.stringValue = stringValue;
        }

        /// <summary>
        /// Lengths count UTF-16 units: 120 are cut to the first 99, while 99 or fewer keep their
        /// full text. Null becomes an empty string.
        /// </summary>
        static string Cut(string? value) =>
            value == null ? "" : value.Length >= MaxStringLength ? value[..MaxStringLength] : value;

        public string? Name => type switch
        {
            Type.LevelName => IAnalyticsSdk.ParameterLevelName,
            Type.Index => IAnalyticsSdk.ParameterIndex,
            _ => string.IsNullOrEmpty(customName) ? null : customName,
        };

        internal AnalyticsParameter? ToSdk()
        {
            string? name = Name;
            if (name == null) return null;
            return valueType switch
            {
                ValueType.Int => new AnalyticsParameter(name, intValue),
                ValueType.Float => new AnalyticsParameter(name, floatValue),
                _ => new AnalyticsParameter(name, stringValue),
            };
        }
    }

    /// <summary>The user properties to send before any event.</summary>
    public sealed class UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        public readonly IReadOnlyList<KeyValuePair<string, string>> pairs = pairs;
        /// <summary>
        /// Set by TrySendFirebase once the whole list has gone through. New properties come in a
        /// new object, which starts at false and so is sent again.
        /// </summary>
        public bool Sent { get; set; }
    }

    /// <summary>The cache file's content.</summary>
    public sealed class ConfigData
    {
        public bool overrideEnabled;
        /// <summary>
        /// HoldsItems looks for this list under the literal name "items", so a rename has to cover
        /// both places.
        /// </summary>
        public List<ConfigDataItem> items = new();
    }

    public sealed class ConfigDataItem
    {
        public string key = "";
        /// <summary>
        /// TryParseConfig turns a null value into an empty string, which lets the getters use this
        /// field without a null check.
        /// </summary>
        public string stringValue = "";
    }
}
