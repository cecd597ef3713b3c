using Rollpath.Game.GDPR;

namespace Rollpath.Game;

/// <summary>This game's consent wrapper: the application is Vantrel and no user data is passed.</summary>
public static class VantrelGDPR
{
    public static void Init() => DataProtection.Init(App.Vantrel, Array.Empty<IdType>());

    public static bool haveConsent => DataProtection.haveConsent;

    public static void GetConsent(DataProtection.ConsentResponse? consentCallback) =>
        DataProtection.GetConsent(GetConsentUserData(), consentCallback);

    public static void UpdateConsent(DataProtection.ConsentResponse? consentCallback) =>
        DataProtection.UpdateConsent(GetConsentUserData(), consentCallback);

    /// <summary>Opens the privacy-policy page (the consent dialog's link); <paramref name="onResult"/> learns whether it opened.</summary>
    public static void OpenPrivacyPolicy(System.Action<bool>? onResult = null) =>
        GameLinks.Open(GameLinks.privacyPolicyUrl.value, "privacy policy", onResult);

    static Dictionary<IdType, string> GetConsentUserData() => new();
}
