using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Unlock flags of the shop items, one per item in shop order.</summary>
[Serializable]
public class Unlock
{
    public List<bool> unlock_item = new();
    public List<int> countads_unlock = new();

    public Unlock() { }

    /// <summary>Flags for <paramref name="count"/> items, the first <paramref name="unlocked"/> of them unlocked.</summary>
    public static Unlock WithItems(int count, int unlocked = 1)
    {
        var u = new Unlock();
        for (int i = 0; i < count; i++)
        {
            u.unlock_item.Add(i < unlocked);
            u.countads_unlock.Add(0);
        }
        return u;
    }

    public bool IsUnlocked(int index) => index >= 0 && index < unlock_item.Count && unlock_item[index];
}

/// <summary>The map front end's player profile, stored as JSON under "Data_User".</summary>
[Serializable]
public partial class Data_User
{
    public const string PrefsKey = "Data_User";

    public int level = 1;
    public int level_game = 1;
    public string name = "";
    public int levelrace = 1;
    public int cup;
    public int rankplayer = 50000;
    public string countryCodePlayer = "";
    public int key_cur;
    public int coin;
    public int id_skybox;
    public int id_ball;
    public float gift;
    public bool freespin = true;
    public int index_best_rw;
    public bool rate;
    public int session;
    public string lastActiveTime = "";
    public bool free_skippoint;
    public bool newUser;
    public int count_race;
    public int levelmap = 1;
    public Unlock? listBall;
    public Unlock? listSkyBox;

    static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    static readonly FieldInfo[] fields = typeof(Data_User).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>
    /// Reads a stored profile. A member that is missing keeps its default; a member that does not read keeps its
    /// default with a log line, and the others are still taken. Text that is not a JSON object gives none.
    /// </summary>
    public static Data_User? FromJson(string? text)
    {
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(text ?? "") as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Warning("Data_User: the stored profile is not valid JSON (" + e.Message + ")");
            return null;
        }
        if (obj is null)
        {
            Log.Warning("Data_User: the stored profile is not a JSON object");
            return null;
        }
        var data = new Data_User();
        foreach (var f in fields)
        {
            if (!obj.TryGetPropertyValue(f.Name, out var node)) continue;
            try
            {
                var value = node is null ? null : node.Deserialize(f.FieldType, options);
                if (value is null && f.FieldType.IsValueType) throw new JsonException("null for a value");
                if (value is null && f.FieldType == typeof(string)) value = "";
                if (value is Unlock u)
                {
                    u.unlock_item ??= new();
                    u.countads_unlock ??= new();
                }
                f.SetValue(data, value);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
            {
                Log.Warning($"Data_User: the stored member \"{f.Name}\" does not read ({node?.ToJsonString()}); keeping its default");
            }
        }
        return data;
    }

    /// <summary>Gives the unlock lists at least one flag per shop item, taken from <paramref name="template"/>
    /// where the stored list is missing or short, so a profile from an older build still covers every item.</summary>
    public void EnsureUnlockLists(Unlock? ballTemplate, Unlock? themeTemplate)
    {
        listBall = Fill(listBall, ballTemplate);
        listSkyBox = Fill(listSkyBox, themeTemplate);
    }

    static Unlock Fill(Unlock? list, Unlock? template)
    {
        list ??= new Unlock();
        if (template is null) return list;
        for (int i = list.unlock_item.Count; i < template.unlock_item.Count; i++) list.unlock_item.Add(template.unlock_item[i]);
        for (int i = list.countads_unlock.Count; i < list.unlock_item.Count; i++) list.countads_unlock.Add(0);
        // the first item is always owned
        if (list.unlock_item.Count > 0) list.unlock_item[0] = true;
        return list;
    }

    public Data_User Copy() => FromJson(ToJson())!;
}
