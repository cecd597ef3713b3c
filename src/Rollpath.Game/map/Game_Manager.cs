using System.Collections;
using System.Globalization;
using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The map front end's profile owner: created in the splash scene and kept across scene loads. Loads the profile
/// at creation, saves it when the application goes to the background or quits, counts sessions, looks the
/// country up once, rolls the rivals and the world ranking, and carries the run-time flags of the map, race and
/// reward panels (not stored).
/// </summary>
public partial class Game_Manager : Component
{
    static Game_Manager? instance;

    /// <summary>The profile owner; none while it does not exist.</summary>
    public static Game_Manager? Instance => instance is not null && instance.IsAlive() ? instance : null;

    /// <summary>The UTC wall clock of session counting and save stamps; tests replace it.</summary>
    public static IUtcClock clock = new SystemUtcClock();

    /// <summary>Address of the IP-geolocation service (https); "/json" is appended. Empty: no lookup.</summary>
    public static readonly Setting<string> countryLookupHost = Settings.Define("countryLookupHost", "");

    /// <summary>Names drawn for the rivals come from the first this many of the name list.</summary>
    public const int NamePoolSize = 340;

    public Data_ball? databall;
    public Data_ball? datatheme;
    public Data_NamePlayer? data_NamePlayer;
    public List<Data_AI> data_AI = new();
    public List<Data_AI> data_worldRaking = new();
    public int cup_lv;
    public int viewshop;
    public List<Sprite?> spFlag = new();
    /// <summary>Lower-case country codes of <see cref="spFlag"/>, entry by entry.</summary>
    public List<string> spFlagCodes = new();
    public Data_User data = new();
    public int id_rwbest;
    public bool best_rwNone;
    public List<int> List_bestRW = new();
    public List<int> Listid_suggestTheme = new();
    public bool loadRemoveConfigSuccess;
    public StateGame stategame = StateGame.unknown;
    public int level_loop = 40;
    public bool mapbonus;
    public int xbonus;
    public bool level_spin;
    public int level_bonus;
    public bool finish_spin;
    public bool record;
    public bool Racemap = true;
    public int minEngageDuration = 10;
    public int duration = 1800;
    public bool isSessionRecorded;
    public Action<int>? OnSessionRecorded;

    /// <summary>The country lookup in flight, if any.</summary>
    internal WebRequest? countryRequest;

    /// <summary>The coin balance, kept within 0 to <see cref="Data_User.CountCap"/>.</summary>
    public int Coin
    {
        get => data.coin;
        set => data.coin = Math.Clamp(value, 0, Data_User.CountCap);
    }

    /// <summary>Adds coins to the balance; the sum stops at <see cref="Data_User.CountCap"/>.</summary>
    public void AddCoins(int amount) => Coin = Data_User.Sum(data.coin, amount);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Log.Warning("Game_Manager: a second profile owner was created; the first one stays");
            return;
        }
        instance = this;
        if (gameObject.transform.parent is null) DontDestroyOnLoad(gameObject);
        LoadData();
        if (string.IsNullOrEmpty(data.countryCodePlayer)) StartCoroutine(Start2());
        Get_levelGame();
        Random_Bestrw();
        Get_idTheme();
        BeginSession();
        Random_AI();
        Random_WorkingAI();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this) return;
        if (paused) SaveData();
        else BeginSession();
    }

    Routine? sessionRoutine;

    /// <summary>Starts the session count afresh; a count still waiting from an earlier return is dropped, so
    /// two quick returns count one session at most.</summary>
    void BeginSession()
    {
        if (sessionRoutine is not null) StopCoroutine(sessionRoutine);
        sessionRoutine = StartCoroutine(RecordSession());
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) SaveData();
    }

    /// <summary>Takes the stored profile when there is one and writes it straight back; otherwise keeps the
    /// scene's profile. A stored text that does not read is kept under "Data_User.unreadable" and logged.</summary>
    void LoadData()
    {
        var template = data;
        if (Prefs.HasKey(Data_User.PrefsKey))
        {
            var text = Prefs.GetString(Data_User.PrefsKey, "");
            var stored = Data_User.FromJson(text);
            if (stored is not null)
            {
                data = stored;
            }
            else
            {
                Log.Error("Game_Manager: the stored profile cannot be read; starting from the default profile (the old text is kept under \"" + Data_User.PrefsKey + ".unreadable\")");
                Prefs.SetString(Data_User.PrefsKey + ".unreadable", text);
            }
        }
        data.EnsureUnlockLists(template.listBall, template.listSkyBox);
        data.Bound(template.listBall?.unlock_item.Count ?? 0, template.listSkyBox?.unlock_item.Count ?? 0);
        if (Prefs.HasKey(Data_User.PrefsKey)) WriteProfile();
        else written = data.ToJson();
    }

    /// <summary>The profile text last written (or, before the first save of a device, the starting profile).</summary>
    [NonSerialized] string? written;
    [NonSerialized] float writtenAt = float.NegativeInfinity;
    /// <summary>Least real time between two saves of a changing profile; a change in between waits for it.</summary>
    public const float SaveSpacing = 0.25f;

    void WriteProfile()
    {
        written = data.ToJson();
        writtenAt = Time.realtimeSinceStartup;
        Prefs.SetString(Data_User.PrefsKey, written);
        Prefs.Save();
    }

    /// <summary>Every result that changes the profile (race, ranking, chest, gift, shop, spin, name, keys) is
    /// stored at the end of its frame, at most once per <see cref="SaveSpacing"/>, so a killed game keeps it.</summary>
    protected override void LateUpdate()
    {
        if (instance != this || Time.realtimeSinceStartup - writtenAt < SaveSpacing) return;
        if (data.ToJson() != written) SaveData();
    }

    /// <summary>Stamps the profile with the current UTC time and writes it.</summary>
    public void SaveData()
    {
        data.lastActiveTime = clock.utcNow.ToString("o", CultureInfo.InvariantCulture);
        WriteProfile();
    }

    /// <summary>Loads a scene in place of the current one.</summary>
    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>The map number of the player's level: maps 1 to <see cref="level_loop"/> once, then 20 to
    /// <see cref="level_loop"/> in turn.</summary>
    public static int MapNumber(int level, int levelLoop)
    {
        if (levelLoop < 20)
        {
            Log.Warning("Game_Manager: level_loop " + levelLoop.ToString(CultureInfo.InvariantCulture) + " is below 20; using 20");
            levelLoop = 20;
        }
        if (level < 1) level = 1;
        if (level <= levelLoop) return level;
        return ((level - 20) % (levelLoop - 19)) + 20;
    }

    public void Get_levelGame() => data.level_game = MapNumber(data.level, level_loop);

    /// <summary>The locked balls 0..21 as best-reward candidates, and the one offered.</summary>
    public void Random_Bestrw()
    {
        var flags = data.listBall?.unlock_item ?? new List<bool>();
        for (int i = 0; i < flags.Count && i <= 21; i++)
        {
            if (!flags[i]) List_bestRW.Add(i);
        }
        if (List_bestRW.Count == 0) best_rwNone = true;
        else if (!best_rwNone) GetRWBest();
    }

    /// <summary>The offered ball: entry <c>index_best_rw</c> of the candidates, the index wrapping round the list.</summary>
    public void GetRWBest()
    {
        if (List_bestRW.Count == 0)
        {
            best_rwNone = true;
            return;
        }
        if (data.index_best_rw < 0 || data.index_best_rw >= List_bestRW.Count) data.index_best_rw = 0;
        id_rwbest = List_bestRW[data.index_best_rw];
    }

    public bool CheckBall()
    {
        var flags = data.listBall?.unlock_item ?? new List<bool>();
        for (int i = 0; i < flags.Count && i <= 21; i++)
        {
            if (!flags[i]) return true;
        }
        return false;
    }

    public void Get_idTheme()
    {
        var flags = data.listSkyBox?.unlock_item ?? new List<bool>();
        for (int i = 0; i < flags.Count; i++)
        {
            if (!flags[i]) Listid_suggestTheme.Add(i);
        }
    }

    public void Random_AI() => Roll(data_AI, 10);

    public void Random_WorkingAI() => Roll(data_worldRaking, 20);

    void Roll(List<Data_AI> into, int count)
    {
        into.Clear();
        var names = data_NamePlayer?.namePlayer ?? new List<string>();
        int pool = Math.Min(NamePoolSize, names.Count);
        for (int i = 0; i < count; i++)
        {
            var ai = new Data_AI
            {
                Name = pool > 0 ? names[GameRandom.RangeI(0, pool)] : "Player " + (i + 1).ToString(CultureInfo.InvariantCulture),
            };
            if (spFlag.Count > 0)
            {
                int s = GameRandom.RangeI(0, spFlag.Count);
                ai.flag = spFlag[s];
                ai.countryCode = s < spFlagCodes.Count ? spFlagCodes[s] : "";
            }
            into.Add(ai);
        }
    }

    /// <summary>Counts a session after <see cref="minEngageDuration"/> real seconds unless the last save lies
    /// fewer than <see cref="duration"/> seconds back.</summary>
    public IEnumerator RecordSession()
    {
        isSessionRecorded = false;
        bool timedOut = true;
        if (UserPrefs.TryParseDate(data.lastActiveTime, out var last))
        {
            var lastUtc = last.Kind == DateTimeKind.Local ? last.ToUniversalTime() : DateTime.SpecifyKind(last, DateTimeKind.Utc);
            var since = (clock.utcNow - lastUtc).TotalSeconds;
            if (since < duration) timedOut = false;
        }
        yield return new WaitForSecondsRealtime(minEngageDuration);
        if (timedOut)
        {
            isSessionRecorded = true;
            data.session++;
            OnSessionRecorded?.Invoke(data.session);
        }
    }

    /// <summary>Looks the player's country up once; a failure logs the error and keeps the code empty.</summary>
    public IEnumerator Start2()
    {
        var host = countryLookupHost.value;
        if (string.IsNullOrEmpty(host)) yield break;
        var request = WebRequests.Get(host.TrimEnd('/') + "/json", TimeSpan.FromSeconds(20), null);
        countryRequest = request;
        yield return new WaitUntil(() => request.isDone);
        countryRequest = null;
        var response = request.response;
        if (response is null || !response.isSuccess)
        {
            Log.Warning("Game_Manager: country lookup failed: " + (response?.error ?? "no answer"));
            yield break;
        }
        CountryData? country = null;
        try
        {
            country = JsonSerializer.Deserialize<CountryData>(response.text, new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = false });
        }
        catch (JsonException e)
        {
            Log.Warning("Game_Manager: the country answer does not read: " + e.Message);
        }
        var code = country?.countryCode?.Trim() ?? "";
        if (!IsCountryCode(code))
        {
            if (country is not null) Log.Warning("Game_Manager: the country answer holds no usable country code");
            yield break;
        }
        data.countryCodePlayer = code.ToLowerInvariant();
    }

    /// <summary>Two ASCII letters: what names a flag sprite.</summary>
    public static bool IsCountryCode(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);

    /// <summary>Analytics of the map front end; sends nothing in this game.</summary>
    public void LogEvent(string eventName) { }

    internal static void ResetStatics()
    {
        instance = null;
        clock = new SystemUtcClock();
    }
}
