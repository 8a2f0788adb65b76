using System.Collections;
using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Game.Flow;

public sealed partial class UiManager
{
    /// Called by the pen when the figure is complete.
    public void EndGame()
    {
        var store = Engine.Store;
        if (AddKey) store.SetInt("Keys", store.GetInt("Keys") + 1);
        ShowKeys();
        EndGameCalls++;
    }

    /// How many times the level was finished in this scene (tests read it).
    public int EndGameCalls { get; private set; }

    private void HandleBonus(string word)
    {
        _ = word;
    }

    public IEnumerator UpdateCounter(int TimeMultiplayer, int AddGemsCount)
    {
        GemsCount += AddGemsCount;
        if (GemsCounter is not null) GemsCounter.Value = (Engine.Store.GetInt("Gems") + GemsCount).ToString();
        var t = 0f;
        while (t < 2f)
        {
            t += Time.DeltaTime * TimeMultiplayer;
            var p = 1f - MathF.Abs(Math.Clamp(t - 2f * MathF.Floor(t / 2f), 0f, 2f) - 1f);
            var s = Easing.QuadInOut(1f, 1.2f, p);
            if (GemsCounter is not null) GemsCounter.Transform.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
    }
}
