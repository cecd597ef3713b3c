using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game.GDPR;

/// <summary>Where the consent record is stored and posted.</summary>
public static class Config
{
    public const string preferenceKey = "GDPR";
    /// <summary>When the stored consent was given on this device (UTC, round-trip text); kept beside the record so
    /// the record's own form stays as the backend speaks it.</summary>
    public const string dateKey = "GDPRDate";
    public const string backendPath = "/Ostrevin.GDPRBackend/api/logconsent";

    /// <summary>Time allowed for one backend call.</summary>
    internal static TimeSpan backendTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The backend address: the host setting (a host name, which is reached over https, or an origin such as
    /// "https://host:port") followed by <see cref="backendPath"/>; empty when the host is not set or not usable.
    /// </summary>
    public static string GetBackendURL()
    {
        var host = GameLinks.consentBackendHost.value.Trim();
        if (host.Length == 0) return "";
        if (!host.Contains("://", StringComparison.Ordinal)) host = "https://" + host;
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return "";
        return uri.GetLeftPart(UriPartial.Authority) + backendPath;
    }
}

/// <summary>The consent module's own log, silent unless <see cref="enableLogging"/> is set.</summary>
public static class Logger
{
    public static bool enableLogging;

    /// <summary>Writes "[type] method >> message" when logging is on; the type is named without the game's namespace.</summary>
    public static void Log(Type type, string method, string message)
    {
        if (!enableLogging) return;
        var name = type.FullName ?? type.Name;
        const string own = "Rollpath.Game.";
        if (name.StartsWith(own, StringComparison.Ordinal)) name = name.Substring(own.Length);
        Rollpath.Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] {1} >> {2}", name, method, message));
    }
}

/// <summary>
/// Data-protection consent: asked once, reported to the consent backend, and the backend's answer kept as the
/// stored consent record ("GDPR"). Only one backend call runs at a time. Identifiers never reach the log.
/// </summary>
public static class DataProtection
{
    public delegate void ConsentResponse(ConsentStatus status);

    static bool isInitialized;
    static IdType[]? userDataKeys;
    static Platform platform;
    static App application;
    static string advertisingId = "";
    static AdvertisingIdTracking advertisingIdTracking = AdvertisingIdTracking.Undefined;
    static BackendCall? callInFlight;

    static readonly Type self = typeof(DataProtection);

    public static bool isCallRunning => callInFlight is not null;

    /// <summary>Initialises the module once; invalid arguments raise an <see cref="ArgumentException"/>.</summary>
    public static void Init(App application, IdType[] userDataKeys)
    {
        if (isInitialized)
        {
            Logger.Log(self, "Init", "instance already exists");
            return;
        }
        if (!Enum.IsDefined(application)) throw new ArgumentException("DataProtection.Init failed: undefined application");
        if (userDataKeys is null) throw new ArgumentException("DataProtection.Init failed: userDataKeys is null");
        if (userDataKeys.Length > ConsentData.idCount) throw new ArgumentException("DataProtection.Init failed: too many values in userDataKeys (maximum 5 allowed)");

        DataProtection.application = application;
        DataProtection.userDataKeys = (IdType[])userDataKeys.Clone();
        RefreshPlatform();
        RefreshAdvertisingIdentifiers();
        isInitialized = true;
        Logger.Log(self, "", "DataProtection initialized !");
    }

    /// <summary>True when the module is initialised and a stored record can be read.</summary>
    public static bool haveConsent => isInitialized && GetStoredConsentData() is not null;

    /// <summary>Asks for initial consent; the callback receives the outcome.</summary>
    public static void GetConsent(Dictionary<IdType, string>? userData, ConsentResponse? consentCallback)
    {
        string? message = null;
        if (!isInitialized) message = "module not initialized";
        else if (!ValidateUserData(userData)) message = "invalid user data";
        else if (haveConsent) message = "already has consent";
        if (message is not null)
        {
            Logger.Log(self, "GetConsent", message);
            Respond(consentCallback, ConsentStatus.fail);
            return;
        }
        DoConsent(Action.InitialConsent, userData, consentCallback);
    }

    /// <summary>Reports the current identifiers when they changed since the stored record.</summary>
    public static void UpdateConsent(Dictionary<IdType, string>? userData, ConsentResponse? consentCallback)
    {
        string? message = null;
        if (!isInitialized) message = "module not initialized";
        else if (!ValidateUserData(userData)) message = "invalid user data";
        else if (!haveConsent) message = "no initial consent exists";
        if (message is not null)
        {
            Logger.Log(self, "UpdateConsent", message);
            Respond(consentCallback, ConsentStatus.fail);
            return;
        }
        DoConsent(Action.UpdateConsent, userData, consentCallback);
    }

    static string deviceId => PlatformServices.deviceIdentity.deviceId;

    static void Respond(ConsentResponse? callback, ConsentStatus status)
    {
        if (callback is null) return;
        try { callback(status); }
        catch (Exception e) { Rollpath.Engine.Log.Exception(e, "consent callback"); }
    }

    static void RefreshPlatform() => platform = Platform.Android;

    static void RefreshAdvertisingIdentifiers()
    {
        bool asked;
        try { asked = PlatformServices.advertising.RequestAdvertisingIdentifier(AdvertisingIdentifierCallback); }
        catch (Exception e)
        {
            Rollpath.Engine.Log.Exception(e, "advertising identifier request");
            asked = false;
        }
        if (asked) return;
        advertisingId = "";
        advertisingIdTracking = AdvertisingIdTracking.Undefined;
    }

    static void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        DataProtection.advertisingId = advertisingId ?? "";
        advertisingIdTracking = trackingEnabled ? AdvertisingIdTracking.Enabled : AdvertisingIdTracking.Disabled;
    }

    static bool ValidateUserData(Dictionary<IdType, string>? userData)
    {
        if (userDataKeys is null || userDataKeys.Length == 0) return true;
        if (userData is null) return false;
        foreach (var k in userDataKeys)
            if (!userData.ContainsKey(k)) return false;
        return true;
    }

    static ConsentData PrepareConsentData(Action action, Dictionary<IdType, string>? userData)
    {
        var d = new ConsentData
        {
            App = application,
            Platform = platform,
            Action = action,
            DeviceId = deviceId,
            AdvertisingId = advertisingId,
            AdvertisingIdTracking = advertisingIdTracking,
            CustomData = "",
        };
        var keys = userDataKeys ?? Array.Empty<IdType>();
        for (int i = 0; i < keys.Length && i < ConsentData.idCount; i++)
            d.SetId(i + 1, userData is not null && userData.TryGetValue(keys[i], out var v) ? v : "", keys[i]);
        Logger.Log(self, "PrepareConsentData", d.ToString());
        return d;
    }

    static void DoConsent(Action action, Dictionary<IdType, string>? userData, ConsentResponse? consentCallback)
    {
        if (callInFlight is not null)
        {
            Logger.Log(self, "DoConsent", "a consent call is already running");
            Respond(consentCallback, ConsentStatus.fail);
            return;
        }
        var data = PrepareConsentData(action, userData);
        if (action == Action.UpdateConsent && !HasChanged(GetStoredConsentData(), data))
        {
            Logger.Log(self, "DoConsent", "consentData has not changed");
            Respond(consentCallback, ConsentStatus.fail);
            return;
        }
        if (GameLinks.consentBackendHost.value.Trim().Length == 0)
        {
            StoreOnDevice(data, consentCallback);
            return;
        }
        var call = new BackendCall(data, OnBackendCallResponse, consentCallback);
        // without an engine the call has already ended inside its constructor
        if (!call.isFinished) callInFlight = call;
    }

    /// <summary>
    /// Whether the identifiers differ: the device identifier, the advertising identifier or its tracking state,
    /// any identifier type, or an identifier whose new value is set. Texts compare exactly; a missing text
    /// differs from an empty one.
    /// </summary>
    internal static bool HasChanged(ConsentData? oldData, ConsentData newData)
    {
        if (oldData is null) return true;
        if (!string.Equals(oldData.DeviceId, newData.DeviceId, StringComparison.Ordinal)) return true;
        if (!string.Equals(oldData.AdvertisingId, newData.AdvertisingId, StringComparison.Ordinal)) return true;
        if (oldData.AdvertisingIdTracking != newData.AdvertisingIdTracking) return true;
        for (int k = 1; k <= ConsentData.idCount; k++)
        {
            if (oldData.GetIdType(k) != newData.GetIdType(k)) return true;
            var n = newData.GetId(k);
            if (!string.IsNullOrEmpty(n) && !string.Equals(oldData.GetId(k), n, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    static void OnBackendCallResponse(BackendCall.Status status, ConsentData? consentData, ConsentResponse? consentCallback)
    {
        if (status == BackendCall.Status.Success)
        {
            UpdateStoredConsentData(consentData);
            Respond(consentCallback, ConsentStatus.success);
        }
        else
        {
            Logger.Log(self, "OnBackendCallResponse", "backend call failed");
            Respond(consentCallback, ConsentStatus.fail);
        }
    }

    static void UpdateStoredConsentData(ConsentData? newConsentData)
    {
        if (newConsentData is null)
        {
            Rollpath.Engine.Log.Error("UpdateStoredConsentData failed! Consent data is null.");
            return;
        }
        UserPrefs.setString(Config.preferenceKey, newConsentData.ToJson());
        UserPrefs.Save();
        Logger.Log(self, "UpdateStoredConsentData", newConsentData.ToString());
    }

    /// <summary>
    /// With no consent backend set, the player's answer is kept on this device: the record under "GDPR" and
    /// the time it was given under <see cref="Config.dateKey"/>; the callback hears success on the next frame,
    /// as it would from a backend.
    /// </summary>
    static void StoreOnDevice(ConsentData data, ConsentResponse? consentCallback)
    {
        EconomyStore.SetDate(Config.dateKey, EconomyClocks.utcNow);
        UpdateStoredConsentData(data);
        Rollpath.Engine.Log.Info("Consent: no consent backend is set; the consent is stored on this device");
        var dispatcher = MainThreadDispatcher.current;
        if (dispatcher is not null) dispatcher.Post(() => Respond(consentCallback, ConsentStatus.success));
        else Respond(consentCallback, ConsentStatus.success);
    }

    static ConsentData? GetStoredConsentData()
    {
        ConsentData? data = null;
        var text = UserPrefs.getString(Config.preferenceKey, "");
        if (!string.IsNullOrEmpty(text) && !ConsentData.TryParse(text, out data))
        {
            Rollpath.Engine.Log.Error("Stored consent cannot be parsed !");
            data = null;
        }
        Logger.Log(self, "GetStoredConsentData", data?.ToString() ?? "ConsentData not found");
        return data;
    }

    /// <summary>Forgets the initialisation and the call in flight (tests).</summary>
    internal static void ResetStatics()
    {
        isInitialized = false;
        userDataKeys = null;
        platform = 0;
        application = 0;
        advertisingId = "";
        advertisingIdTracking = AdvertisingIdTracking.Undefined;
        callInFlight?.Cancel();
        callInFlight = null;
    }

    /// <summary>One backend call: constructing it posts the record; its outcome arrives on the main thread.</summary>
    public sealed class BackendCall
    {
        public enum Status { Success = 1, Fail = 2 }

        public enum BackendResponseStatus { Success = 0, Fail = 1 }

        public delegate void BackendCallResponse(Status status, ConsentData? consentData, ConsentResponse? consentCallback);

        /// <summary>The backend's answer.</summary>
        public sealed class BackendResponse
        {
            public BackendResponseStatus Status;
            public string? Message;
            public ConsentData? ConsentData;
            /// <summary>Whether the answer held a "Status" member at all.</summary>
            public bool hasStatus;
        }

        public BackendCallResponse? OnResponse;
        public ConsentResponse? consentCallback;
        public WebRequest? request;
        bool finished;

        public bool isFinished => finished;

        public BackendCall(ConsentData consentData, BackendCallResponse onResponse, ConsentResponse? consentCallback)
        {
            OnResponse = onResponse;
            this.consentCallback = consentCallback;
            var url = Config.GetBackendURL();
            if (!WebAddress.TryParseService(url, out _, out var reason))
            {
                Rollpath.Engine.Log.Warning("Consent backend address not usable: " + reason);
            }
            try
            {
                request = WebRequests.PostJson(url, consentData.ToJson(), Config.backendTimeout, OnOperationCompleted);
            }
            catch (Exception e)
            {
                Rollpath.Engine.Log.Exception(e, "consent backend call");
                Finish(Status.Fail, null);
            }
        }

        void OnOperationCompleted(WebResponse r)
        {
            Logger.Log(self, "OnOperationCompleted", "received: " + Describe(r));
            var status = Status.Fail;
            ConsentData? record = null;
            if (r.error is null && r.statusCode == 200)
            {
                if (TryParseResponse(r.text, out var answer, out var problem))
                {
                    if (!answer!.hasStatus) Logger.Log(self, "OnOperationCompleted", "the answer carries no Status");
                    else if (answer.Status != BackendResponseStatus.Success) Logger.Log(self, "OnOperationCompleted", "the answer's Status is not success");
                    else if (answer.ConsentData is null) Logger.Log(self, "OnOperationCompleted", "the answer carries no consent record");
                    else
                    {
                        record = answer.ConsentData;
                        status = Status.Success;
                    }
                }
                else
                {
                    // the answer itself is never logged: it holds the player's identifiers
                    Rollpath.Engine.Log.Error("Backend response could not be parsed: " + problem);
                }
            }
            Finish(status, record);
        }

        static string Describe(WebResponse r) =>
            (r.statusCode > 0 ? "HTTP " + r.statusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no answer") +
            ", " + System.Text.Encoding.UTF8.GetByteCount(r.text).ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes" +
            (r.error is null ? "" : " (" + r.error + ")");

        /// <summary>Reads the answer: a JSON object whose "Status" is a number and whose "ConsentData" is a record or null.</summary>
        internal static bool TryParseResponse(string text, out BackendResponse? answer, out string problem)
        {
            answer = null;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text); }
            catch (JsonException)
            {
                problem = text.Length == 0 ? "the answer is empty" : "the answer is not JSON";
                return false;
            }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { problem = "the answer is not a JSON object"; return false; }
                var a = new BackendResponse();
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "Status":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var s)) { problem = "\"Status\" is not a number"; return false; }
                            a.Status = (BackendResponseStatus)s;
                            a.hasStatus = true;
                            break;
                        case "Message":
                            a.Message = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                            break;
                        case "ConsentData":
                            if (p.Value.ValueKind == JsonValueKind.Null) { a.ConsentData = null; break; }
                            if (!ConsentData.TryRead(p.Value, out var d)) { problem = "\"ConsentData\" is not a consent record"; return false; }
                            a.ConsentData = d;
                            break;
                    }
                }
                answer = a;
                problem = "";
                return true;
            }
        }

        void Finish(Status status, ConsentData? consentData)
        {
            if (finished) return;
            finished = true;
            request = null;
            if (ReferenceEquals(callInFlight, this)) callInFlight = null;
            var handler = OnResponse;
            OnResponse = null;
            handler?.Invoke(status, consentData, consentCallback);
        }

        /// <summary>Drops the call without an answer (tests' reset).</summary>
        internal void Cancel()
        {
            finished = true;
            OnResponse = null;
            request?.Abort();
            request = null;
        }
    }
}
