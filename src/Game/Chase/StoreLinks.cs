using Engine;

/// <summary>The three pages the main menu opens in the browser.</summary>
public sealed record StoreLinks(string DeveloperPage, string StorePage, string PrivacyPolicy)
{
    public const string StoreHost = "play.google.com";
    public const string DeveloperId = "Corvant+Games";
    public const string PrivacyPolicyPage = "https://corvant-games.github.io/privacy-policy/";

    /// <summary>The maker's developer page, the store page of the running game (by its application id) and the privacy policy.</summary>
    public static StoreLinks ForThisGame() => new(
        "https://" + StoreHost + "/store/apps/developer?id=" + DeveloperId,
        "https://" + StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(Application.Identifier),
        PrivacyPolicyPage);
}
