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

    /// The settings asset as it is stored.
    public sealed class Asset
    {
        public string companyLogo = "";
        public GDPRWindowLook window = new();
    }

    public static UserConsentSettings Load(GameEngine engine, string path)
    {
        var asset = engine.Assets.LoadJson<Asset>(path);
        if (asset.companyLogo.Length == 0) throw new AssetException(path, "companyLogo is empty");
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
