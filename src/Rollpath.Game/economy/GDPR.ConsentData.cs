using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rollpath.Game.GDPR;

public enum App { Vantrel = 1, Morvane = 2 }

public enum Platform { iOS = 1, Android = 2 }

public enum Action { InitialConsent = 1, UpdateConsent = 2 }

public enum AdvertisingIdTracking { Undefined = 0, Enabled = 1, Disabled = 2 }

public enum IdType { Undefined = 0, PlatformPlayerId = 1, UserGuid = 2, InstallId = 3 }

/// <summary>Outcome handed to the caller of a consent request.</summary>
public enum ConsentStatus { success = 0, fail = 1 }

/// <summary>
/// The consent record that is posted to the backend and stored under "GDPR". Its JSON form is one compact
/// object with every member under its name, in declaration order, enumerations as integers, texts as strings
/// (null for a missing text). Reading takes members by name; an absent member keeps its default.
/// </summary>
public class ConsentData
{
    public App App;
    public Platform Platform;
    public Action Action;
    public string? DeviceId = "";
    public string? AdvertisingId = "";
    public AdvertisingIdTracking AdvertisingIdTracking;
    public string? CustomData = "";
    public string? Id1 = "";
    public IdType Id1Type;
    public string? Id2 = "";
    public IdType Id2Type;
    public string? Id3 = "";
    public IdType Id3Type;
    public string? Id4 = "";
    public IdType Id4Type;
    public string? Id5 = "";
    public IdType Id5Type;

    public const int idCount = 5;

    /// <summary>The k-th identifier (1 to 5).</summary>
    public string? GetId(int k) => k switch { 1 => Id1, 2 => Id2, 3 => Id3, 4 => Id4, 5 => Id5, _ => null };

    public IdType GetIdType(int k) => k switch { 1 => Id1Type, 2 => Id2Type, 3 => Id3Type, 4 => Id4Type, 5 => Id5Type, _ => IdType.Undefined };

    public void SetId(int k, string? id, IdType type)
    {
        switch (k)
        {
            case 1: Id1 = id; Id1Type = type; break;
            case 2: Id2 = id; Id2Type = type; break;
            case 3: Id3 = id; Id3Type = type; break;
            case 4: Id4 = id; Id4Type = type; break;
            case 5: Id5 = id; Id5Type = type; break;
        }
    }

    /// <summary>Member names in their order; identifiers are marked for the log text.</summary>
    static readonly (string name, bool identifier)[] members =
    {
        ("App", false), ("Platform", false), ("Action", false), ("DeviceId", true), ("AdvertisingId", true),
        ("AdvertisingIdTracking", false), ("CustomData", false),
        ("Id1", true), ("Id1Type", false), ("Id2", true), ("Id2Type", false), ("Id3", true), ("Id3Type", false),
        ("Id4", true), ("Id4Type", false), ("Id5", true), ("Id5Type", false),
    };

    object? Value(string name) => name switch
    {
        "App" => App,
        "Platform" => Platform,
        "Action" => Action,
        "DeviceId" => DeviceId,
        "AdvertisingId" => AdvertisingId,
        "AdvertisingIdTracking" => AdvertisingIdTracking,
        "CustomData" => CustomData,
        "Id1" => Id1, "Id1Type" => Id1Type,
        "Id2" => Id2, "Id2Type" => Id2Type,
        "Id3" => Id3, "Id3Type" => Id3Type,
        "Id4" => Id4, "Id4Type" => Id4Type,
        "Id5" => Id5, "Id5Type" => Id5Type,
        _ => null,
    };

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            WriteTo(w);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (name, _) in members)
        {
            switch (Value(name))
            {
                case Enum e: w.WriteNumber(name, Convert.ToInt32(e, CultureInfo.InvariantCulture)); break;
                case string s: w.WriteString(name, s); break;
                default: w.WriteNull(name); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Reads the JSON form; false for a text that is not a JSON object or has a member of the wrong kind.</summary>
    public static bool TryParse(string? json, out ConsentData? data)
    {
        data = null;
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return TryRead(doc.RootElement, out data);
        }
        catch (JsonException) { return false; }
    }

    internal static bool TryRead(JsonElement e, out ConsentData? data)
    {
        data = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        var d = new ConsentData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "App": if (!Int(p.Value, out var app)) return false; d.App = (App)app; break;
                case "Platform": if (!Int(p.Value, out var pl)) return false; d.Platform = (Platform)pl; break;
                case "Action": if (!Int(p.Value, out var ac)) return false; d.Action = (Action)ac; break;
                case "DeviceId": if (!Text(p.Value, out d.DeviceId)) return false; break;
                case "AdvertisingId": if (!Text(p.Value, out d.AdvertisingId)) return false; break;
                case "AdvertisingIdTracking": if (!Int(p.Value, out var tr)) return false; d.AdvertisingIdTracking = (AdvertisingIdTracking)tr; break;
                case "CustomData": if (!Text(p.Value, out d.CustomData)) return false; break;
                case "Id1": if (!Text(p.Value, out d.Id1)) return false; break;
                case "Id2": if (!Text(p.Value, out d.Id2)) return false; break;
                case "Id3": if (!Text(p.Value, out d.Id3)) return false; break;
                case "Id4": if (!Text(p.Value, out d.Id4)) return false; break;
                case "Id5": if (!Text(p.Value, out d.Id5)) return false; break;
                case "Id1Type": if (!Int(p.Value, out var t1)) return false; d.Id1Type = (IdType)t1; break;
                case "Id2Type": if (!Int(p.Value, out var t2)) return false; d.Id2Type = (IdType)t2; break;
                case "Id3Type": if (!Int(p.Value, out var t3)) return false; d.Id3Type = (IdType)t3; break;
                case "Id4Type": if (!Int(p.Value, out var t4)) return false; d.Id4Type = (IdType)t4; break;
                case "Id5Type": if (!Int(p.Value, out var t5)) return false; d.Id5Type = (IdType)t5; break;
            }
        }
        data = d;
        return true;
    }

    static bool Int(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    static bool Text(JsonElement v, out string? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString();
        return true;
    }

    /// <summary>
    /// "ConsentData: " and one line per member (line feed, tab, name, ": ", value); enumerations by name, a
    /// missing text as "NULL". Identifiers are never shown: a set one reads "(hidden)".
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder("ConsentData: ");
        foreach (var (name, identifier) in members)
        {
            sb.Append('\n').Append('\t').Append(name).Append(": ");
            var v = Value(name);
            if (v is null) sb.Append("NULL");
            else if (v is string s) sb.Append(identifier && s.Length > 0 ? "(hidden)" : s);
            else sb.Append(v);
        }
        return sb.ToString();
    }
}
