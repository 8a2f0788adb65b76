using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Comfort;

/// While the colour-blind-safe palette is on, gel strokes and dots take the level's colour from that palette
/// instead of their pen's own gel shade (which is chosen for the standard palette). It recolours each new
/// segment of a gel pen once, in the frame it was painted.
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
        var on = Pen.IsGel && ComfortKeys.IsOn(Engine.Store, ComfortKeys.Palette) && AccessiblePalette.IndexOf(Pen.LevelColor) >= 0;
        for (var i = Math.Max(seen, drawn - Player.RingSize); on && i < drawn; i++)
            if (Pen.DrawnLines[i % Player.RingSize].LineParentGO is { IsAlive: true } line) Recolour(line);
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
