/*
 * Drives the consent window from gamepad snapshots to its stored answer. Each snapshot passes
 * through the map into a key array, then into the engine's input, and a tick lets the UI react.
 * The test declines first, then reopens the window and accepts, on one engine and one in-memory
 * store.
 */
using Inkstep.Desktop.Input;
using Inkstep.Desktop.Tests.Cli;
using Inkstep.Engine;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Input;
using Inkstep.Engine.Storage;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;

namespace Inkstep.Desktop.Tests.Input;

/// The consent window's two answers with a gamepad alone: the shoulder button steps between the buttons and
/// the bottom face button presses the chosen one, through the same map the program reads the pad with.
[Collection(InProcessGameCollection.Name)]
public class GamepadConsentTests
{
    private sealed class Pad(GameEngine engine)
    {
        private readonly GamepadMap map = new();

        public void Frame(GamepadSnapshot? pad)
        {
            var held = new bool[(int)Key.Count];
            map.Apply(pad, held);
            // The keyboard delegate reports nothing held, so the keys the engine sees come from
            // the pad alone.
            InputReader.SetKeys(engine.Input, _ => false, held);
            engine.Tick(1f / 60f);
        }

        /// A press and a release.
        public void Press(GamepadSnapshot pad)
        {
            Frame(pad);
            // The empty snapshot lets the key go, so the next press is a new key-down and not a
            // continued hold.
            Frame(new GamepadSnapshot());
        }
    }

    [Fact]
    public void The_pad_declines_on_the_first_window_and_accepts_from_the_settings()
    {
        var engine = InkstepGame.Create(new GameStartOptions { Store = ProgressStore.InMemory(), Assets = TestEngines.Assets, Seed = 1 });
        engine.LoadFirstScene(SceneNames.LevelMap);
        engine.Tick(1f / 60f);
        var manager = UserConsentManager.Instance;
        manager.HandleGdpr(() => { });
        var pad = new Pad(engine);
        var navigation = engine.Ui.Navigation;

        void Answer(Engine.UI.Button target)
        {
            // Stops as soon as the target is selected, and gives up after eight steps so that an
            // unreachable button fails the assert below instead of looping forever.
            for (var i = 0; i < 8 && navigation.Selected != target; i++) pad.Press(new GamepadSnapshot(Next: true));
            Assert.Same(target, navigation.Selected);
            pad.Press(new GamepadSnapshot(Confirm: true));
        }

        Answer(Assert.Single(manager.OpenWindows).declineBtn!);
        Assert.Equal(-1, engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.Empty(manager.OpenWindows);

        manager.ShowGdprWithoutConsent();
        Answer(Assert.Single(manager.OpenWindows).acceptBtn!);
        Assert.Equal(1, engine.Store.GetInt(UserConsentManager.ConsentKey));
        Assert.True(manager.HasUserConsent);
    }
}
