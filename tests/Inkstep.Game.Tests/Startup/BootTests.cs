/*
 * Boots the game headless from the boot scene and checks which scene it reaches and what its store
 * holds, once for a first start and once for a later one. Each test seeds the store before the
 * engine is created, then alternates stepped frames with asserts, so the order of the lines is the
 * timing under test. The tests reach the game through static instances, and sharing the "Game"
 * collection keeps them from running in parallel.
 */
using Inkstep.Game.Analytics;
using Inkstep.Game.Consent;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Startup;

[Collection("Game")]
public class BootTests
{
    /// <summary>
    /// Climbs from the first open window to its root, then searches down by name; null when no
    /// window is open.
    /// </summary>
    private static Engine.Objects.GameObject? AcceptButton(TestHost host) =>
        UserConsentManager.Instance.OpenWindows.FirstOrDefault()?.GameObject.Transform.Root.GameObject
            .GetComponentsInChildren<Engine.UI.Button>().FirstOrDefault(b => b.GameObject.Name == "AcceptButton")?.GameObject;

    [Fact]
    public void A_first_start_wipes_once_asks_for_consent_and_opens_the_map_after_the_answer()
    {
        // Gems is seeded without ClearData4, so the wipe has something to remove.
        using var host = TestHost.Start(SceneNames.Boot, s => s.SetInt("Gems", 999));
        host.Step();
        Assert.Equal(0, host.Store.GetInt("Gems"));
        Assert.Equal(1, host.Store.GetInt("ClearData4"));
        Assert.Equal("True", host.Store.GetString("ShowMinimap"));
        Assert.NotNull(Controller.Current);
        // A later start has moved on by 1.1 s, so still being in Boot here shows the wait for an
        // answer.
        host.StepSeconds(1.2f);
        Assert.Equal(SceneNames.Boot, host.Engine.Scenes.ActiveScene.Name);
        var accept = AcceptButton(host);
        Assert.NotNull(accept);
        host.StepSeconds(0.5f);
        host.Click(accept!);
        host.Step(2);
        Assert.Equal(SceneNames.LevelMap, host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Store.GetInt("cons"));
        Assert.True(Controller.Current!.IsAlive);
    }

    [Theory]
    [InlineData("True", SceneNames.LevelMap)]
    [InlineData("False", SceneNames.GamePlay)]
    public void A_later_start_keeps_progress_and_goes_on_after_one_second(string showMinimap, string scene)
    {
        using var host = TestHost.Start(SceneNames.Boot, s =>
        {
            s.SetInt("ClearData4", 1);
            s.SetInt("cons", 1);
            s.SetInt("Gems", 70);
            s.SetString("ShowMinimap", showMinimap);
            s.SetInt("lastReportedLevel", 9);
        });
        host.Step();
        Assert.False(host.Store.HasKey("lastReportedLevel"));
        // Just short of the second; the next 0.2 s crosses it.
        host.StepSeconds(0.9f);
        Assert.Equal(SceneNames.Boot, host.Engine.Scenes.ActiveScene.Name);
        host.StepSeconds(0.2f);
        Assert.Equal(scene, host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(70, host.Store.GetInt("Gems"));
        Assert.Equal(showMinimap, host.Store.GetString("ShowMinimap"));
    }
}
