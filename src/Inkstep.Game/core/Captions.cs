using System.Text.Json;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Storage;
using Inkstep.Engine.Text;
using Inkstep.Game.Consent;

namespace Inkstep.Game.Core;

/// The game's captions in one language, as assets/text/captions.json holds them: the language's tag (as the
/// consent texts tag it), its own name for the language choice, and the texts by caption name. A "{0}" in a
/// text is where a number or a reason goes.
public sealed class CaptionLanguage
{
    public string languageIso = "";
    public string name = "";
    public Dictionary<string, string> texts = [];

    /// The pens' names in this language, by their English names in pens.json; a pen without one keeps its own.
    public Dictionary<string, string> pens = [];

    public bool IsArabic => languageIso == UserConsentLanguage.ArabicIso;
    public bool IsHebrew => languageIso == UserConsentLanguage.HebrewIso;
}

/// The captions file: one record per language.
public sealed class CaptionTable
{
    public CaptionLanguage[] languages = [];
}

/// The names of the game's captions.
public static class CaptionNames
{
    public const string Level = "level";
    public const string Ok = "ok";
    public const string NoThanks = "noThanks";
    public const string CopyFigure = "copyFigure";
    public const string Perfect = "perfect";
    public const string PickChest = "pickChest";
    public const string Rate = "rate";
    public const string Tagline = "tagline";
    public const string NotSaved = "notSaved";
    public const string SystemLanguage = "systemLanguage";

    // The settings screen's controls.
    public const string Sound = "sound";
    public const string Music = "music";
    public const string Vibration = "vibration";
    public const string Language = "language";
    public const string Privacy = "privacy";
    public const string RateUs = "rateUs";
    public const string Colours = "colours";
    public const string Contrast = "contrast";
    public const string Hints = "hints";
    public const string Close = "close";

    // The house ads.
    public const string AdPensTitle = "adPensTitle";
    public const string AdPensText = "adPensText";
    public const string AdBoardsTitle = "adBoardsTitle";
    public const string AdBoardsText = "adBoardsText";
    public const string AdBoxesTitle = "adBoxesTitle";
    public const string AdBoxesText = "adBoxesText";
    public const string BannerBoards = "bannerBoards";
    public const string BannerBoxes = "bannerBoxes";
    public const string Ad = "ad";
    public const string AdCountdown = "adCountdown";
    public const string RewardIn = "rewardIn";
    public const string RewardEarned = "rewardEarned";

    // Why progress is not being saved.
    public const string SaveReadOnly = "saveReadOnly";
    public const string SaveDiskFull = "saveDiskFull";
    public const string SaveHeld = "saveHeld";
    public const string SaveDiskErrors = "saveDiskErrors";
    public const string SaveCannotOpen = "saveCannotOpen";
    public const string SaveNotWritable = "saveNotWritable";
    public const string SaveIsAFile = "saveIsAFile";
    public const string SaveCannotUse = "saveCannotUse";
    public const string SavePathTooLong = "savePathTooLong";
    public const string SaveNoFolder = "saveNoFolder";

    public static readonly string[] All =
    [
        Level, Ok, NoThanks, CopyFigure, Perfect, PickChest, Rate, Tagline, NotSaved, SystemLanguage,
        Sound, Music, Vibration, Language, Privacy, RateUs, Colours, Contrast, Hints, Close,
        AdPensTitle, AdPensText, AdBoardsTitle, AdBoardsText, AdBoxesTitle, AdBoxesText, BannerBoards, BannerBoxes,
        Ad, AdCountdown, RewardIn, RewardEarned,
        SaveReadOnly, SaveDiskFull, SaveHeld, SaveDiskErrors, SaveCannotOpen, SaveNotWritable, SaveIsAFile,
        SaveCannotUse, SavePathTooLong, SaveNoFolder,
    ];
}

/// The game's captions in the player's language: the language chosen in the settings, or, while the choice is
/// the system's, the desktop's language as the consent window reads it (the record with that tag, else the
/// first with its language part); English when neither has a record. Arabic and Hebrew come out in drawing
/// order, as the consent window draws them. Changing the choice bumps <see cref="Version"/>, and every
/// <see cref="Flow.CaptionText"/> on screen shows the new language the next frame.
public sealed class Captions
{
    public const string Path = "text/captions.json";
    public const string EnglishIso = "en-US";

    private readonly GameEngine engine;
    private readonly CaptionLanguage[] languages;

    private Captions(GameEngine engine, CaptionLanguage[] languages)
    {
        this.engine = engine;
        this.languages = languages;
    }

    /// Grows by one at every change of the language choice.
    public int Version { get; private set; }

    /// The languages the game ships, in the file's order.
    public IReadOnlyList<CaptionLanguage> Languages => languages;

    /// The game's captions, loaded once per game.
    public static Captions Of(GameEngine engine)
    {
        if (engine.Services.TryGet<Captions>() is { } known) return known;
        var captions = new Captions(engine, Load(engine.Assets));
        engine.Services.Register(captions);
        return captions;
    }

    /// The file's languages; none (so every caption is its English text below) when it cannot be read.
    public static CaptionLanguage[] Load(AssetStore assets)
    {
        try
        {
            var table = JsonSerializer.Deserialize(assets.ReadText(Path, FileLimits.Config), AssetJson.Default.CaptionTable);
            var languages = (table?.languages ?? []).Where(l => l is not null && l.languageIso is not null && l.texts is not null).ToArray();
            foreach (var l in languages) l.pens ??= [];
            return languages;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or AssetException)
        {
            Log.Error($"The captions ({Path}) cannot be read ({e.Message}); the game shows English.");
            return [];
        }
    }

    /// The stored choice: "" for the system's language, else a shipped language's tag.
    public string Choice => engine.Store.Get(SavedKeys.Language);

    /// Stores the choice ("" for the system's language) and shows it at once.
    public void Choose(string languageIso)
    {
        var iso = languageIso.Length == 0 || languages.Any(l => l.languageIso == languageIso) ? languageIso : "";
        engine.Store.Set(SavedKeys.Language, iso);
        Version++;
    }

    /// The language shown: the chosen one, else the desktop's, else English.
    public CaptionLanguage? Current =>
        Find(Choice.Length > 0 ? Choice : engine.Platform.DeviceLocale ?? "") ?? Find(EnglishIso);

    /// The caption of each reason the store gives for not saving, by the store's (English) text.
    public static readonly IReadOnlyDictionary<string, string> ReasonCaptions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SaveReasons.ReadOnly] = CaptionNames.SaveReadOnly,
        [SaveReasons.DiskFull] = CaptionNames.SaveDiskFull,
        [SaveReasons.HeldByAnother] = CaptionNames.SaveHeld,
        [SaveReasons.DiskErrors] = CaptionNames.SaveDiskErrors,
        [SaveReasons.CannotOpen] = CaptionNames.SaveCannotOpen,
        [SaveReasons.NotWritable] = CaptionNames.SaveNotWritable,
        [SaveReasons.IsAFile] = CaptionNames.SaveIsAFile,
        [SaveReasons.CannotUse] = CaptionNames.SaveCannotUse,
        [SaveReasons.PathTooLong] = CaptionNames.SavePathTooLong,
        [SaveReasons.NoFolder] = CaptionNames.SaveNoFolder,
    };

    /// The caption with the store's reason for not saving in its "{0}", the reason in the language shown too
    /// (a reason without a caption as the store gives it).
    public string TextWithReason(string name, string reason)
    {
        if (!ReasonCaptions.TryGetValue(reason, out var reasonCaption)) return Text(name, reason);
        var language = Current;
        var said = language?.texts.GetValueOrDefault(reasonCaption) ?? Find(EnglishIso)?.texts.GetValueOrDefault(reasonCaption) ?? reason;
        return Text(name, language is null ? said : Drawn(language, said));
    }

    /// The caption in the language shown, with its "{0}" filled in; drawing order for right-to-left scripts.
    public string Text(string name, string? argument = null)
    {
        var language = Current;
        // Captions without an argument are worked out all at once when a language is first shown: texts that
        // change while playing (the banner's lines) then cost nothing when they change.
        if (argument is null)
        {
            if (!ReferenceEquals(resolvedFor, language))
            {
                resolved.Clear();
                resolvedFor = language;
                foreach (var known in Find(EnglishIso)?.texts.Keys ?? Enumerable.Empty<string>()) resolved[known] = Resolve(language, known, null);
                foreach (var known in language?.texts.Keys ?? Enumerable.Empty<string>()) resolved[known] = Resolve(language, known, null);
            }
            if (resolved.TryGetValue(name, out var ready)) return ready;
            var made = Resolve(language, name, null);
            resolved[name] = made;
            return made;
        }
        return Resolve(language, name, argument);
    }

    private readonly Dictionary<string, string> resolved = new(StringComparer.Ordinal);
    private CaptionLanguage? resolvedFor;

    private string Resolve(CaptionLanguage? language, string name, string? argument)
    {
        var text = language?.texts.GetValueOrDefault(name) ?? Find(EnglishIso)?.texts.GetValueOrDefault(name) ?? name;
        var pieces = text.Split("{0}");
        if (language is null || !(language.IsArabic || language.IsHebrew))
            return string.Join(argument ?? "", pieces).Trim();
        // Right to left: the pieces in reverse, each in drawing order, the number or reason kept as it reads.
        var drawn = new List<string>();
        for (var i = pieces.Length - 1; i >= 0; i--)
        {
            drawn.Add(Drawn(language, pieces[i]));
            if (i > 0) drawn.Add(argument ?? "");
        }
        return string.Concat(drawn).Trim();
    }

    // A text of the language in drawing order: Arabic shaped, Hebrew reversed, others as written.
    private static string Drawn(CaptionLanguage language, string text) =>
        language.IsArabic ? ArabicShaper.Shape(text) : language.IsHebrew ? TextRtlConverter.SwitchRTL(text) : text;

    /// A pen's name in the language shown (in drawing order), from its name in pens.json.
    public string PenName(string name)
    {
        var language = Current;
        return language is not null && language.pens.TryGetValue(name, out var said) && !string.IsNullOrWhiteSpace(said) ? Drawn(language, said) : name;
    }

    /// What the language choice shows: the chosen language's own name, or "System language" in the language shown.
    public string ChoiceName() => NameOf(Choice);

    /// A choice's name: a shipped language's own name (in drawing order), or for "" (and a tag the game does not
    /// ship) "System language" in the language shown.
    public string NameOf(string choice)
    {
        var chosen = choice.Length > 0 ? languages.FirstOrDefault(l => l.languageIso == choice) : null;
        return chosen is null ? Text(CaptionNames.SystemLanguage) : Drawn(chosen, chosen.name);
    }

    // Which language a tag names, kept once found: the language shown is asked for at every caption, and the
    // tags are few (the stored choice, the desktop's, English).
    private readonly Dictionary<string, CaptionLanguage?> found = new(StringComparer.Ordinal);

    private CaptionLanguage? Find(string tag)
    {
        if (found.TryGetValue(tag, out var known)) return known;
        return found[tag] = Search(tag);
    }

    private CaptionLanguage? Search(string tag)
    {
        var iso = tag.ToLowerInvariant();
        foreach (var l in languages)
            if (string.Equals(l.languageIso.ToLowerInvariant(), iso, StringComparison.Ordinal)) return l;
        var part = UserConsentLanguage.LanguagePart(iso);
        foreach (var l in languages)
            if (string.Equals(UserConsentLanguage.LanguagePart(l.languageIso.ToLowerInvariant()), part, StringComparison.Ordinal)) return l;
        return null;
    }
}
