using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>Developer-scene helper: listens to the lives event with a handler that does nothing.</summary>
public class EconomyTester : Component
{
    protected override void Start() => Economy.LivesChangedEvent += OnLivesChanged;

    protected override void OnDestroy() => Economy.LivesChangedEvent -= OnLivesChanged;

    void OnLivesChanged(int deltaLives) { }
}

/// <summary>Developer-scene helper: sorts its list of numbers when created.</summary>
public class Test : Component
{
    public List<int> values = new();

    protected override void Awake() => values.Sort();
}

/// <summary>Developer-scene label: shows the lives every frame; its buttons try sharing and the advertisements.</summary>
public class EconomyTestLabel : Component
{
    [NonSerialized] public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Update()
    {
        if (label is not null && label.IsAlive()) label.text = "Lives  = " + Economy.lives.ToString(CultureInfo.InvariantCulture) + "\n";
    }

    public void PostToFB()
    {
        Log.Info("FB available = " + EconomyText.FormatBool(Economy.isFacebookAvailable));
        Economy.Share(SocialManager.SharePlatform.Facebook, true, "");
    }

    public void PostToTwitter() => Economy.Share(SocialManager.SharePlatform.Twitter, true, "");

    public void PostToOther() => Economy.Share(SocialManager.SharePlatform.Other, true, "");

    public void ShowInterstitialAd() => Economy.ShowAd(AdManager.AdLocationName.BackToMenu);

    public void ShowRewardedAd()
    {
        if (Economy.isRewardedAdAvailable) Economy.ShowRewardedAd();
    }
}

/// <summary>Developer-scene log of interface events: newest first, kept to 2000 characters.</summary>
public class TestAllUIEvents : Component
{
    public const int MaxLength = 2000;
    [NonSerialized] public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    public void NewEvent(string description)
    {
        label ??= GetComponent<Text>();
        if (label is null || !label.IsAlive()) return;
        var line = "(" + Time.frameCount.ToString(CultureInfo.InvariantCulture) + ")"
            + Time.realtimeSinceStartupAsDouble.ToString("F6", CultureInfo.InvariantCulture) + ": " + description + "\n";
        var text = line + (label.text ?? "");
        label.text = text.Length > MaxLength ? text[..MaxLength] : text;
    }
}
