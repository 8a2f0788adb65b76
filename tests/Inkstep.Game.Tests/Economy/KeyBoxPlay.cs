using System.Globalization;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Tests.Economy;

/// What one box paid, read off the screen: its gem label, or the prize pen's picture over it.
public readonly record struct BoxResult(int Gems, bool Pen);

/// The puzzle scene at a level without pickups, finished with the third key, so the key-box screen is up.
public sealed class KeyBoxPlay : IDisposable
{
    private KeyBoxPlay(TestHost host) => Host = host;

    public TestHost Host { get; }

    public Boxes Screen => Host.Flow.BoxesCS ?? throw new InvalidOperationException("The flow controller has no key-box screen.");

    public Box[] Boxes => Screen.GameObject.GetComponentsInChildren<Box>(includeInactive: true).ToArray();

    public ProgressStore Store => Host.Store;

    /// Finishes the level with its third key; the screen is shown and its fade-in has played.
    public static KeyBoxPlay Open(Action<ProgressStore>? seed = null, int randomSeed = 1, bool waitForFadeIn = true)
    {
        var host = TestHost.Start(SceneNames.GamePlay, s =>
        {
            s.SetInt("CurLevel", 2);
            s.SetInt("Keys", 2);
            seed?.Invoke(s);
        }, randomSeed);
        host.Step(2);
        UiManager.gameCondition = GameCondition.InGame;     // as the first swipe does
        host.Flow.AddKey = true;
        host.Flow.EndGame();
        if (waitForFadeIn) host.StepSeconds(0.5f);
        return new KeyBoxPlay(host);
    }

    /// A won pen's moment covers the screen until it is pressed away, as a player does.
    public void DismissPenMoment()
    {
        if (Host.Flow.PenReveal is { ShownPen: >= 0 } reveal) Host.Click(reveal.Transform.Find("Shade")!.GameObject);
    }

    /// Presses box i as a player does and reads what it shows.
    public BoxResult Press(int i)
    {
        DismissPenMoment();
        var box = Boxes[i];
        var before = box.IsOpened;
        Host.Click(box.GameObject);
        if (before || !box.IsOpened) return new BoxResult(0, false);
        var slot = (Engine.Objects.RectTransform)box.Transform.Parent!;
        var label = slot.GetChild(1);
        if (label.GameObject.ActiveSelf)
            return new BoxResult(int.Parse(label.GetChild(0).GameObject.GetComponent<Text>()!.Value, CultureInfo.InvariantCulture), false);
        var pen = Screen.RewardedPen!;
        var over = pen.GameObject.ActiveSelf && pen.RectTransform.AnchoredPosition == slot.AnchoredPosition;
        return new BoxResult(0, over);
    }

    /// Takes the offer and has the video paid, the way the reward handler pays the word "Keys".
    public void WatchVideoForKeys()
    {
        DismissPenMoment();
        Host.Click(Screen.KeysAdBut!);
        Assert.Equal("Keys", Store.GetString("RewardForTheVideo"));
        Host.Flow.RewardedEvent();
        Host.Step();
    }

    /// Opens all nine boxes in order, taking the video after the third and the sixth.
    public List<BoxResult> OpenAll()
    {
        var results = new List<BoxResult>();
        for (var i = 0; i < 9; i++)
        {
            results.Add(Press(i));
            if (i is 2 or 5)
            {
                Host.StepSeconds(0.3f);
                WatchVideoForKeys();
            }
        }
        return results;
    }

    public void Dispose() => Host.Dispose();
}
