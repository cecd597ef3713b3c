/*
 * Turns typed records into named events with text parameters and forwards them, with user
 * properties, to the platform's analytics service. Callers use the static Tracker, which looks up
 * the current TrackerController on each call. The controller checks the record's type, lets the
 * record fill a key/value list, and sends it. Its Awake also installs the SessionSeams delegates,
 * so session reports reach this code only once a controller has awakened. Exceptions thrown by the
 * service are logged and do not reach the caller.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The analytics facade: typed event records and user properties, handed to the scene's tracker controller,
/// which passes them to the platform's analytics service. A record becomes an event named by its
/// <c>eventName</c> with its other fields, in declaration order, as text parameters (enumerations by member
/// name). Without a controller in the scene nothing happens.
/// </summary>
public static class Analytics
{
    /// <summary>A record the controller can turn into an event.</summary>
    public interface IRecord
    {
        string EventName();
        /// <summary>
        /// Appends to the caller's list; the order of the additions is the order in which the
        /// parameters are sent.
        /// </summary>
        void AddParameters(List<KeyValuePair<string, string>> into);
    }

    /// <summary>
    /// The member names are the event names sent, by way of ToString(), so renaming a member
    /// renames its event and makes the old text fail the lookup in Tracker.LogEventML.
    /// </summary>
    public enum ML_EVENT_TYPE
    {
        fs3_force_ad_success_8_s1, fs3_level_up_8_s1, fs3_level_up_11_s1, fs3_force_ad_success_8, fs3_level_up_8, fs3_level_up_11,
        session_1, session_3, session_5, session_7, session_9, session_11,
        level_complete_1, level_complete_2, level_complete_3, level_complete_4, level_complete_5,
        level_complete_6, level_complete_7, level_complete_8, level_complete_9, level_complete_10,
        fullads_3, fullads_5, fullads_7, fullads_9, fullads_11, rewardads_1, rewardads_3,
        level_complete_12_s1, level_complete_13_s1, level_complete_14_s1,
        level_complete_16_d0, level_complete_17_d0, level_complete_18_d0,
        fullads_4_d0, fullads_5_d0, fullads_6_d0, rewardads_1_d0, rewardads_2_d0,
    }

    public struct Feature_LEVEL_STATUS : IRecord
    {
        public enum EVENT_NAME { level_status = 0 }
        /// <summary>
        /// The delegate installed in Awake parses session text into these names, case-sensitively
        /// and with the underscore: "_start" matches, while "start" becomes NONE and the event is
        /// still sent.
        /// </summary>
        public enum ACTION_NAME { NONE = 0, _start = 1, _finish = 2 }
        public enum USE_HELP { NONE = 0, _yes = 1, _no = 2 }

        public EVENT_NAME eventName;
        public ACTION_NAME action_name;
        public USE_HELP use_help;
        public string level;

        public readonly string EventName() => eventName.ToString();

        /// <summary>
        /// Keys come from nameof, so renaming a field renames its parameter. The event name is left
        /// out because it travels separately, and a null level is sent as empty text.
        /// </summary>
        public readonly void AddParameters(List<KeyValuePair<string, string>> into)
        {
            into.Add(new(nameof(action_name), action_name.ToString()));
            into.Add(new(nameof(use_help), use_help.ToString()));
            into.Add(new(nameof(level), level ?? ""));
        }
    }

    public struct Feature_AD_STATUS : IRecord
    {
        public enum EVENT_NAME { ad_status = 0 }
        public enum ACTION_NAME { NONE = 0, _ads_reward = 1, _force_ads = 2, _ = 3 }
        public enum STATUS_RESULT { NONE = 0, _fail = 1, _succeed = 2 }
        public enum STATUS_INTERNET { NONE = 0, _yes = 1, _no = 2 }

        public EVENT_NAME eventName;
        public ACTION_NAME action_name;
        public string status_Ad_position;
        public STATUS_RESULT status_result;
        public STATUS_INTERNET status_internet;

        public readonly string EventName() => eventName.ToString();

        public readonly void AddParameters(List<KeyValuePair<string, string>> into)
        {
            into.Add(new(nameof(action_name), action_name.ToString()));
            into.Add(new(nameof(status_Ad_position), status_Ad_position ?? ""));
            into.Add(new(nameof(status_result), status_result.ToString()));
            into.Add(new(nameof(status_internet), status_internet.ToString()));
        }
    }

    public struct Feature_AD_IMPRESSION_IRON : IRecord
    {
        public enum EVENT_NAME { ad_impression_iron = 0 }

        public EVENT_NAME eventName;

        public readonly string EventName() => eventName.ToString();
        /// <summary>
        /// Adds nothing, so the event goes out with its name alone.
        /// </summary>
        public readonly void AddParameters(List<KeyValuePair<string, string>> into) { }
    }

    /// <summary>
    /// Not an IRecord, so LogEvent refuses it with a warning; it has to go through
    /// SetUserProperties. The enum member's name becomes the property's name.
    /// </summary>
    public struct USER_PROPERTIES
    {
        public enum USER_PROPERTIES_TYPE { unlock_level = 0, time_play = 1 }

        public USER_PROPERTIES_TYPE user_properties;
        public string value;
    }

    public static class Tracker
    {
        /// <summary>
        /// Takes any object, so a wrong record type compiles and shows up only as the controller's
        /// warning, or not at all when there is no controller.
        /// </summary>
        public static void LogEvent(object record) => TrackerController.Instance?.LogEvent(record);

        public static void SetUserProperties(object record) => TrackerController.Instance?.SetUserProperties(record);

        /// <summary>Hands the member's name (for example "session_3") to the controller.</summary>
        public static void LogEventML(ML_EVENT_TYPE name) => TrackerController.Instance?.LogEventML(name.ToString());

        /// <summary>The same for a name given as text; a text that names no member is dropped with a log line.</summary>
        public static void LogEventML(string name)
        {
            // TryParse also accepts a member's number, hence the comparison back to the name: "6"
            // parses to session_1, whose name differs, and is dropped.
            if (Enum.TryParse<ML_EVENT_TYPE>(name, false, out var v) && v.ToString() == name) LogEventML(v);
            else Log.Warning("Analytics: \"" + name + "\" is not a known event");
        }
    }

    /// <summary>The scene's analytics controller, kept across scene loads; a second one removes its object.</summary>
    public class TrackerController : Component
    {
        static TrackerController? _instance;

        /// <summary>
        /// Gates only the informational lines; warnings and exceptions are logged regardless.
        /// </summary>
        public bool enableLog;
        /// <summary>
        /// Keys of the last record passed to LogEvent, matched by index with parameterValue. Both
        /// lists are replaced, not refilled, on each such call; LogEventML and SetUserProperties
        /// leave them alone.
        /// </summary>
        public List<string> parameterName = new();
        public List<string> parameterValue = new();

        /// <summary>The cached controller, else the first one in the scene (then cached); null when there is none.</summary>
        public static TrackerController? Instance
        {
            get
            {
                // A cached controller that is no longer alive triggers a new search. A null result
                // is not remembered, so while the scene has no controller each call searches
                // again.
                if (_instance is not null && _instance.IsAlive()) return _instance;
                _instance = FindObjectOfType<TrackerController>();
                return _instance;
            }
        }

        internal static void ResetStatics() => _instance = null;

        protected override void Awake()
        {
            // The getter may have cached this very controller before its Awake ran; without the
            // comparison with this, it would destroy itself.
            if (_instance is not null && _instance.IsAlive() && _instance != this)
            {
                Destroy(gameObject);
                return;
            }
            _instance = this;
            parameterName = new List<string>();
            parameterValue = new List<string>();
            // a controller placed on a child lives as long as its root does
            if (transform.parent is null) DontDestroyOnLoad(gameObject);
            // the session's finish path reports through these
            SessionSeams.logEventML = Tracker.LogEventML;
            // OnDestroy leaves these delegates in place. They go through Tracker and hold no
            // reference to this controller, so a later call finds whichever controller is current.
            SessionSeams.setUnlockLevel = level =>
                Tracker.SetUserProperties(new USER_PROPERTIES { user_properties = USER_PROPERTIES.USER_PROPERTIES_TYPE.unlock_level, value = level });
            SessionSeams.logLevelStatus = (action, help, level) => Tracker.LogEvent(new Feature_LEVEL_STATUS
            {
                eventName = Feature_LEVEL_STATUS.EVENT_NAME.level_status,
                action_name = Enum.TryParse<Feature_LEVEL_STATUS.ACTION_NAME>(action, out var a) ? a : Feature_LEVEL_STATUS.ACTION_NAME.NONE,
                use_help = Enum.TryParse<Feature_LEVEL_STATUS.USE_HELP>(help, out var u) ? u : Feature_LEVEL_STATUS.USE_HELP.NONE,
                level = level,
            });
        }

        protected override void OnDestroy()
        {
            // A duplicate removed in Awake also arrives here; the check keeps it from clearing the
            // surviving controller's cache entry.
            if (_instance == this) _instance = null;
        }

        public void LogEvent(object record)
        {
            // A null record fails this test too and is logged as "null".
            if (record is not IRecord r)
            {
                Log.Warning("Analytics: " + (record?.GetType().Name ?? "null") + " is not an analytics record");
                return;
            }
            var parameters = new List<KeyValuePair<string, string>>();
            r.AddParameters(parameters);
            parameterName = parameters.Select(p => p.Key).ToList();
            parameterValue = parameters.Select(p => p.Value).ToList();
            Send(r.EventName(), parameters);
        }

        public void SetUserProperties(object record)
        {
            if (record is not USER_PROPERTIES p)
            {
                Log.Warning("Analytics: " + (record?.GetType().Name ?? "null") + " is not a user property");
                return;
            }
            if (enableLog) Log.Info("Analytics property " + p.user_properties + " = " + p.value);
            // The enum name is the key, and a null value is sent as empty text.
            try { PlatformServices.analytics.SetUserProperty(p.user_properties.ToString(), p.value ?? ""); }
            catch (Exception e) { Log.Exception(e, "Analytics.SetUserProperties"); }
        }

        public void LogEventML(string name) => Send(name, Array.Empty<KeyValuePair<string, string>>());

        /// <summary>
        /// Both LogEvent and LogEventML end here. The log line is written before the service call,
        /// so it appears even when that call throws, for example "level_status action_name=_start,
        /// use_help=_no, level=3" after its prefix.
        /// </summary>
        void Send(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
        {
            if (enableLog) Log.Info("Analytics event " + name + (parameters.Count == 0 ? "" : " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))));
            try { PlatformServices.analytics.LogEvent(name, parameters); }
            catch (Exception e) { Log.Exception(e, "Analytics.LogEvent"); }
        }
    }
}
