using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Puzzle;

/// A gel stroke or gel dot. Its colour comes from its own palette, matched by index to the level palette.
/// As a stroke it is a band scaled to its length; the pen moves its start when it wipes from there.
public sealed class Gel : Behaviour, IStroke
{
    public float Length;
    public Color[] Colors = [];
    public bool isSpot;

    /// The index of the colour in the first five entries of the level palette, or 0.
    public int ColorInd(Color color)
    {
        var palette = Camera.Main?.GetComponent<LevelsManager>()?.LevelColors;
        if (palette is null) return 0;
        for (var i = 0; i < 5 && i < palette.Length; i++)
            if (Approx.Equal(palette[i], color)) return i;
        return 0;
    }

    public void SetUpColor(Color color, bool SetUpForChild, float ScaleVal)
    {
        var index = ColorInd(color);
        var c = index < Colors.Length ? Colors[index] : color;
        if (SetUpForChild)
        {
            if (Transform.ChildCount == 0) return;
            var child = Transform.GetChild(0);
            child.GameObject.GetComponent<MeshRenderer>()?.Material.SetColor("_Color", c);
            child.LocalScale = new Vector3(ScaleVal, ScaleVal, child.LocalScale.Z);
        }
        else
        {
            GetComponent<MeshRenderer>()?.Material.SetColor("_Color", c);
            Transform.LocalScale = new Vector3(1.5f * ScaleVal, 1.5f * ScaleVal, ScaleVal);
        }
    }

    public void SetUp(Color color, Pen? pen, Vector2 move, LinkPools links) =>
        SetUpColor(color, !isSpot, isSpot ? pen?.GelSpotSize ?? 0f : pen?.GelPatternSize ?? 0f);

    public void Expect(float length) { }

    public void Grow(float length) => Length = length;

    public void StartWipe(bool fromAnchor) { }

    public void Shrink(float length) => Length = length;

    public void Shrink(Vector3 start, float length)
    {
        Transform.Position = start;
        Length = length;
    }

    public void Remove() { }

    protected override void Update()
    {
        if (!isSpot) Transform.LocalScale = new Vector3(Length, 2f, 2f);
    }
}
