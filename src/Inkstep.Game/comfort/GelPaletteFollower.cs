using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Core;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Comfort;

/// While the colour-blind-safe palette is on, gel strokes and dots take the level's colour from that palette
/// instead of their pen's own gel shade (which is chosen for the standard palette). In a frame in which a
/// segment was painted it recolours the gel segments on the board (those done before take the same colour again).
[UpdateOrder(30)]
public sealed class GelPaletteFollower : Behaviour
{
    public Player? Pen;

    private int seen;
    private readonly List<MeshRenderer> meshes = new(4);

    protected override void LateUpdate()
    {
        if (Pen is null) return;
        var drawn = Pen.CurDrawnLine;
        if (drawn == seen) return;
        var on = Pen.IsGel && ComfortKeys.IsOn(Engine.Store, SavedKeys.A11yPalette) && AccessiblePalette.IndexOf(Pen.LevelColor) >= 0;
        if (on)
            foreach (var painted in Pen.DrawnLines)
                if (painted.LineParentGO is { IsAlive: true } line) Recolour(line);
        seen = drawn;
    }

    private void Recolour(GameObject line)
    {
        meshes.Clear();
        line.GetComponentsInChildren(meshes, includeInactive: true);
        // Under a gel pen's segment every mesh is a gel piece (the dot, the stroke's body).
        foreach (var mr in meshes) mr.Material.SetColor("_Color", Pen!.LevelColor);
    }
}
