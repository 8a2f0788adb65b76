using Inkstep.Engine;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Consent;

/// Asks the player, once, to accept the terms of use and the privacy policy, keeps the answer under "cons"
/// (1 accepted, −1 withdrawn, absent never answered) and reports it. One per process, created on first use;
/// its windows open on a canvas of its own that survives scene loads and draws above every screen.
public sealed class UserConsentManager
{
    public static readonly Version ManagerVersion = new(3, 1, 3);
    public const string ConsentKey = "cons";
    public const string GDPRSettingsFileName = "UserConsentSettings";
    public const string GDPRLocalizationFileName = "UserConsentLocalization";
    public const int CanvasSortingOrder = 100;
    private const string LogPrefix = "[Korvane User Consent Manager] ";

    private static UserConsentManager? instance;

    static UserConsentManager() => GameStatics.OnReset(() => instance = null);

    private readonly GameEngine _engine;
    private readonly GameObject _canvas;
    private readonly UserConsentSettings _userConsentSettings;
    private readonly UserConsentLocalization _userConsentLocalization;
    private readonly bool _noAnsweredBefore;
    private bool _hasUserConsent;
    // The tag last asked of the texts; null while it is still the device's, as chosen at load.
    private string? _requestedLanguage;

    private UserConsentManager(GameEngine engine, UserConsentSettings settings, UserConsentLocalization localization)
    {
        _engine = engine;
        _userConsentSettings = settings;
        _userConsentLocalization = localization;
        _noAnsweredBefore = !engine.Store.Has(SavedKeys.Consent);
        // NOTE: made in the kept-alive scene itself rather than moved there: an object made while a scene is
        // being built would only wake with that scene, and this one must work at once.
        _canvas = engine.Scenes.Persistent.Create(nameof(UserConsentManager), ui: true);
        _canvas.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        Log.Info(LogPrefix + $"{ManagerVersion.Major}.{ManagerVersion.Minor} version initialized!\nGDPR answer was received: {!_noAnsweredBefore}.");
    }

    /// The manager of the running game, created with its assets on first use.
    public static UserConsentManager Instance
    {
        get
        {
            if (instance is not null && instance._canvas.IsAlive) return instance;
            var engine = GameEngine.Current;
            return Install(engine,
                UserConsentSettings.Load(engine, $"consent/{GDPRSettingsFileName}.json"),
                UserConsentLocalization.Load(engine.Assets, $"consent/{GDPRLocalizationFileName}.json", engine.Platform));
        }
    }

    /// Makes the manager of this process from the given assets (the game's, or a test's own texts).
    internal static UserConsentManager Install(GameEngine engine, UserConsentSettings settings, UserConsentLocalization localization) =>
        instance = new UserConsentManager(engine, settings, localization);

    /// The player's answer after it has been read by <see cref="HandleGdpr"/> or given in this run.
    public bool HasUserConsent => _hasUserConsent;

    /// The store held no answer when the manager was made (this is the first start, or no answer was given).
    public bool NoAnsweredBefore => _noAnsweredBefore;

    /// Raised after an answer has been stored, with the answer: true for consent, false when withdrawn.
    public event Action<bool>? ConsentChanged;

    public UserConsentSettings Settings => _userConsentSettings;

    public UserConsentLocalization Localization => _userConsentLocalization;

    /// The windows open now, oldest first.
    public IReadOnlyList<GDPRWindowController> OpenWindows =>
        _canvas.GetComponentsInChildren<GDPRWindowController>(includeInactive: true).FindAll(w => !w.GameObject.DestroyRequested);

    /// At start: reads the stored answer; with none, shows the window and calls back once it is answered
    /// (accepted or declined), otherwise calls back at once.
    public void HandleGdpr(Action onConfirmed)
    {
        _hasUserConsent = _engine.Store.Get(SavedKeys.Consent) > 0;
        if (_noAnsweredBefore) ShowGdprScreen(onConfirmed, onDemand: false);
        else onConfirmed();
    }

    /// Shows the window again, with the stored answer marked. Choosing that same answer only closes it; the
    /// other one changes the answer (<see cref="SetConsent"/> or <see cref="RemoveConsent"/>) and closes it.
    public void ShowGdprWithoutConsent() => ShowGdprScreen(null, onDemand: true);

    /// As <see cref="ShowGdprWithoutConsent"/>, in the given language whatever the settings chose.
    public void ShowGdprWithoutConsentWithLanguage(string languageIso)
    {
        _userConsentLocalization.SetLanguage(languageIso);
        _requestedLanguage = languageIso.ToLowerInvariant();
        ShowGdprScreen(null, onDemand: true, languageGiven: true);
    }

    public void SetConsent()
    {
        _engine.Store.Set(SavedKeys.Consent, 1);
        _engine.Store.Flush();
        _hasUserConsent = true;
        ConsentChanged?.Invoke(true);
    }

    public void RemoveConsent()
    {
        _engine.Store.Set(SavedKeys.Consent, -1);
        _engine.Store.Flush();
        _hasUserConsent = false;
        ConsentChanged?.Invoke(false);
    }

    /// The stored answer: true accepted, false refused or withdrawn, null never answered.
    public bool? StoredAnswer => _engine.Store.Has(SavedKeys.Consent) ? _engine.Store.Get(SavedKeys.Consent) > 0 : null;

    private void ShowGdprScreen(Action? onConfirmed, bool onDemand, bool languageGiven = false)
    {
        var settings = _userConsentSettings;
        var texts = _userConsentLocalization;
        var window = Component.Instantiate(settings.WindowTemplate, _canvas.Transform);
        var controller = window.GetComponent<GDPRWindowController>()!;
        // The language the game's captions show: the one chosen in the settings, else the device's (detected
        // again, which also logs it).
        var device = texts.GetLanguageIso();
        if (!languageGiven)
        {
            var chosen = _engine.Store.Get(SavedKeys.Language);
            var wanted = chosen.Length > 0 ? chosen.ToLowerInvariant() : device;
            // Set only on a change, so a tag without texts is reported once, as at load.
            if (wanted != (_requestedLanguage ?? device)) texts.SetLanguage(wanted);
            _requestedLanguage = wanted;
        }
        var shown = onDemand ? StoredAnswer : null;
        controller.Initialize(
            () =>
            {
                // From the settings an unchanged answer is not stored again.
                if (!onDemand || StoredAnswer != true) SetConsent();
                Component.Destroy(window);
            },
            texts.GetGDPRHeaderLocalized(),
            texts.GetGDPRDescriptionLocalized(settings.CompanyName),
            texts.GetGDPRTermsButtonTextLocalized(),
            texts.GetGDPRPrivacyButtonTextLocalized(),
            settings.TermsLink,
            settings.PrivacyLink,
            texts.GetAcceptText(),
            texts.GetIsHindi(),
            texts.IsOverflowRequired(),
            texts.GetIsThai(),
            settings.CompanyName,
            settings.CompanyLogo);
        controller.InitializeDecline(
            () =>
            {
                if (!onDemand || StoredAnswer != false) RemoveConsent();
                Component.Destroy(window);
            },
            texts.GetDeclineText());
        controller.ShowAnswer(shown);
        if (onConfirmed is not null)
        {
            controller.AddOnClickListener(onConfirmed);
            controller.AddOnDeclineListener(onConfirmed);
        }
    }
}
