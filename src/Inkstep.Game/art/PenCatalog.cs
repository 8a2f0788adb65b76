/*
 * Reads the pen list from JSON and refuses it unless it holds the expected count in index order,
 * so the indexer can be given a pen's own number.
 */
using System.Text.Json;
using Inkstep.Engine.Assets;

namespace Inkstep.Game.Art;

/// The 36 pens as data: gem pens 0–8, video pens 9–26, box pens 27–35.
public sealed class PenCatalog
{
    public const int Count = 36;
    public const string File = "art/pens/pens.json";

    private PenCatalog(IReadOnlyList<PenEntry> pens) => Pens = pens;

    public IReadOnlyList<PenEntry> Pens { get; }

    public PenEntry this[int index] => Pens[index];

    public static PenCatalog Load(AssetStore assets)
    {
        PenEntry[]? pens;
        try
        {
            pens = JsonSerializer.Deserialize(assets.ReadText(File), Core.PenJson.Default.PenEntryArray);
        }
        catch (JsonException e)
        {
            throw new AssetException(File, $"bad JSON: {e.Message}");
        }
        // The JSON text null parses without an exception and gives a null array, so that is tested
        // before Length.
        if (pens is null || pens.Length != Count) throw new AssetException(File, $"expected {Count} pens");
        // Stops at the first mismatch: indices 0, 2, 1 fail at position 1, and duplicates or gaps
        // fail likewise.
        for (var i = 0; i < pens.Length; i++)
            if (pens[i].Index != i) throw new AssetException(File, $"pen at position {i} has index {pens[i].Index}");
        return new PenCatalog(pens);
    }
}
