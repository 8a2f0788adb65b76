using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Consent;

/// What the consent window shows besides its texts: the company's name and logo, the two links, and the
/// window template. The name and the links are configuration (assets/config/consent.json); the logo and the
/// window's look come from the settings asset.
public sealed class UserConsentSettings
{
    public const string CompanyNameKey = "consent.companyName";
    public const string TermsUrlKey = "consent.termsUrl";
    public const string PrivacyUrlKey = "consent.privacyUrl";

    private UserConsentSettings(string termsLink, string privacyLink, string companyName, Sprite companyLogo, GameObject template)
    {
        TermsLink = termsLink;
        PrivacyLink = privacyLink;
        CompanyName = companyName;
        CompanyLogo = companyLogo;
        WindowTemplate = template;
    }

    public string TermsLink { get; }

    public string PrivacyLink { get; }

    public string CompanyName { get; }

    public Sprite CompanyLogo { get; }

    /// The window, an inactive-scene object tree with a <see cref="GDPRWindowController"/> on its root.
    public GameObject WindowTemplate { get; }

    /// Reads the settings asset; anything the window could not be built from throws an
    /// <see cref="AssetException"/> naming the file.
    public static Asset ReadAsset(string json, string path)
    {
        Asset? asset;
        try
        {
            asset = System.Text.Json.JsonSerializer.Deserialize(json, Core.AssetJson.Default.Asset);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new AssetException(path, $"bad JSON: {e.Message}");
        }
        if (asset is null) throw new AssetException(path, "the file holds no value");
        if (string.IsNullOrEmpty(asset.companyLogo)) throw new AssetException(path, "companyLogo is empty");
        if (asset.window is not { } look) throw new AssetException(path, "window is missing");
        // Pictures and fonts must be named; the two Hindi texts may be left out.
        foreach (var (name, value) in new[] { ("panel", look.panel), ("header", look.header), ("headerIcon", look.headerIcon),
            ("textWell", look.textWell), ("acceptButton", look.acceptButton), ("linkButton", look.linkButton),
            ("declineButton", look.declineButton), ("answerMark", look.answerMark),
            ("defaultFont", look.defaultFont), ("thaiFont", look.thaiFont), ("hindiFont", look.hindiFont) })
        {
            if (string.IsNullOrEmpty(value)) throw new AssetException(path, $"window.{name} is empty");
        }
        look.hindiFirstLine ??= "";
        look.hindiText ??= "";
        return asset;
    }

    /// The settings asset as it is stored.
    public sealed class Asset
    {
        public string companyLogo = "";
        public GDPRWindowLook window = new();
    }

    public static UserConsentSettings Load(GameEngine engine, string path)
    {
        var asset = ReadAsset(engine.Assets.ReadText(path), path);
        var name = engine.Config.GetString(CompanyNameKey).Trim();
        if (name.Length == 0)
        {
            Log.Error($"The consent window has no company name ({CompanyNameKey}); it shows the game's name.");
            name = "Inkstep";
        }
        var logo = engine.Assets.LoadSprite(asset.companyLogo);
        return new UserConsentSettings(
            ConsentLinks.Resolve(engine.Assets, engine.Config.GetString(TermsUrlKey), TermsUrlKey),
            ConsentLinks.Resolve(engine.Assets, engine.Config.GetString(PrivacyUrlKey), PrivacyUrlKey),
            name,
            logo,
            GDPRWindowTemplate.Build(asset.window, engine.Assets));
    }
}
