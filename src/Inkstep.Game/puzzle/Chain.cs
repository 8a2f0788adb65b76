using System.Collections;
using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Timing;

namespace Inkstep.Game.Puzzle;

/// A chain stroke: links are added as it grows (one per 0.12 units), neighbours turned against each other.
public sealed class Chain : Behaviour
{
    public const float LinkSpacing = 0.12f;
    private static readonly Quaternion Upright = new(-0.7f, 0f, 0f, 0.7f);

    public GameObject? ChainTemplate;
    public int PrevChainsCount;
    public float Length;

    protected override void Update()
    {
        var n = (int)(Length / LinkSpacing);
        if (ChainTemplate is null) return;
        for (var c = PrevChainsCount; c < n; c++)
        {
            var link = Instantiate(ChainTemplate, Transform.Position + c * LinkSpacing * Transform.Right, Quaternion.Identity, Transform);
            link.Transform.LocalRotation = c % 2 == 0 ? Upright : Quaternion.Identity;
        }
        // Links are only ever added; a shorter chain keeps its links until it is removed.
        if (n > PrevChainsCount) PrevChainsCount = n;
    }

    /// Removes the links one by one over 0.2 s: from the far end (RightSide) or from the anchored end.
    public IEnumerator RemoveChain(bool RightSide)
    {
        var k = Transform.ChildCount;
        // One wait for all the links: a new one per link would allocate on every frame of the removal.
        var step = k > 0 ? new WaitForSeconds(0.2f / k) : null;
        for (var i = 0; i < k; i++)
        {
            var count = Transform.ChildCount;
            Transform? victim = null;
            // Skip links already asked to go this frame.
            if (RightSide)
            {
                for (var j = count - 1; j >= 0; j--)
                    if (!Transform.GetChild(j).GameObject.DestroyRequested) { victim = Transform.GetChild(j); break; }
            }
            else
            {
                for (var j = 0; j < count; j++)
                    if (!Transform.GetChild(j).GameObject.DestroyRequested) { victim = Transform.GetChild(j); break; }
            }
            if (victim is not null) Destroy(victim.GameObject);
            yield return step;
        }
    }
}
