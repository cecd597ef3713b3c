namespace Rollpath.Game;

/// <summary>
/// Advertising wrapper. This file holds its data (placements and their built-in defaults), which the tunable
/// settings record stores; the platform side shows nothing in this build.
/// </summary>
public partial class AdManager
{
    public enum AdLocationName { None = 0, PlayerDeath = 1, BackToMenu = 2, LevelReset = 3 }

    public enum InterstitialAdType { Static = 0, Video = 1, Combined = 2 }

    public const string VideoAdID = "video";
    public const string RewardedVideoAdID = "rewardedVideo";

    /// <summary>One place where an interstitial may show.</summary>
    public class AdLocation
    {
        public bool enabled;
        public int cooldown;
        public int appFocusDelay;
        public InterstitialAdType type;
        public DateTime lastDateShown;
        public InterstitialAdType typeToShow;

        public AdLocation() { }

        public AdLocation(bool enabled, int cooldown, int delay, InterstitialAdType type, DateTime lastDate)
        {
            this.enabled = enabled;
            this.cooldown = cooldown;
            appFocusDelay = delay;
            this.type = type;
            lastDateShown = lastDate;
            typeToShow = type;
        }

        public AdLocation Copy() => new(enabled, cooldown, appFocusDelay, type, lastDateShown) { typeToShow = typeToShow };

        public override string ToString() =>
            $"enabled={enabled} cooldown={cooldown} appFocusDelay={appFocusDelay} type={type} lastDateShown={EconomyText.FormatDate(lastDateShown)}";
    }

    /// <summary>Built-in placements; the settings record takes copies of them when it has none stored.</summary>
    public static readonly IReadOnlyDictionary<AdLocationName, AdLocation> defaultAdLocations = new Dictionary<AdLocationName, AdLocation>
    {
        [AdLocationName.PlayerDeath] = new(true, 600, 120, InterstitialAdType.Static, DateTime.MinValue),
        [AdLocationName.BackToMenu] = new(true, 180, 90, InterstitialAdType.Video, DateTime.MinValue),
        [AdLocationName.LevelReset] = new(true, 240, 120, InterstitialAdType.Static, DateTime.MinValue),
    };

    /// <summary>The working placements: the very objects of the current settings record.</summary>
    public Dictionary<AdLocationName, AdLocation>? adLocations;

    /// <summary>Takes the record's placement objects (shared with it); nothing changes without a record or placements.</summary>
    public void LoadSettings(EconomyVariableSettings? settings)
    {
        if (settings?.adLocations is null) return;
        adLocations = new Dictionary<AdLocationName, AdLocation>(settings.adLocations);
    }
}
