using System.Text.Json;
using System.Text.Json.Serialization;
using Inkstep.Game.Art;
using Inkstep.Game.Consent;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Core;

// The game's JSON files are read through readers made when the game is built, not found by reflection when
// it runs: the program is compiled ahead of time to native code, where reflection cannot make them, and a
// first read costs no reader-building either.

/// Asset files read with the asset store's settings (<see cref="Engine.Assets.AssetStore.JsonOptions"/>): public
/// fields too, comments skipped, trailing commas allowed.
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(UserConsentLocalization))]
[JsonSerializable(typeof(UserConsentSettings.Asset))]
[JsonSerializable(typeof(CaptionTable))]
internal sealed partial class AssetJson : JsonSerializerContext;

/// Level files: as the other assets, and points written as [x, y].
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    Converters = [typeof(LevelAssets.Vector2JsonConverter)])]
[JsonSerializable(typeof(LevelSetup))]
internal sealed partial class LevelJson : JsonSerializerContext;

/// The pen catalogue, read with the reader's defaults (properties only, as named in the file).
[JsonSerializable(typeof(PenEntry[]))]
internal sealed partial class PenJson : JsonSerializerContext;
