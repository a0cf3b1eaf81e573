/*
 * Loads the bout and drill scenes on the headless host and checks the order of the canvas
 * children, where a later child is drawn over an earlier one. AssertInLayerOrder compares the
 * layer marks of neighbours, and IndexOf finds the place of a named object for the finer checks.
 * The drill test then switches the easy controls on and compares what they show with whether the
 * drill is a fight.
 */
using Ippon.Engine;
using Ippon.Game.Tests.Drills;

namespace Ippon.Game.Tests.Screens;

/// <summary>The one drawing order of the screen, and the controls a scene shows, in the real scenes.</summary>
public class LayerOrderTests
{
    static void AssertInLayerOrder(SceneObject canvas)
    {
        var layers = canvas.Children.Select(UiLayerMark.Of).ToList();
        // Equal neighbours pass: marks 1, 1, 2 are in order, while 1, 2, 1 fails at the third
        // child.
        for (int i = 1; i < layers.Count; i++)
            Assert.True(layers[i - 1] <= layers[i], $"'{canvas.Children[i - 1].Name}' ({layers[i - 1]}) is drawn over '{canvas.Children[i].Name}' ({layers[i]})");
    }

    /// <summary>
    /// An object nested deeper counts as the direct canvas child that holds it, since that child's
    /// place decides what covers what.
    /// </summary>
    static int IndexOf(SceneObject canvas, string name) => canvas.Children.ToList().FindIndex(c => c.Name == name || c.FindDescendant(name) != null);

    [Fact]
    public void The_bout_draws_hud_controls_panels_banners_and_menu_in_that_order()
    {
        var h = new HeadlessGame(3);
        IpponGame.Configure(h.Game);
        h.Game.Scenes.LoadNow(BoutScene.Name);
        h.RunFrames(2);
        var canvas = h.Object("Canvas");
        AssertInLayerOrder(canvas);
        Assert.True(IndexOf(canvas, "ControlPanels") < IndexOf(canvas, "finishLevel"));
        Assert.True(IndexOf(canvas, "finishLevel") < IndexOf(canvas, "FirstBoutHint"));
        Assert.True(IndexOf(canvas, "FirstBoutHint") < IndexOf(canvas, "IngameMenu"));
    }

    [Theory]
    [InlineData("Level_Mini_Balls", "Level_Mini_Balls", false)]
    [InlineData("Level_Mini_Fight_Arms", "Level_Mini_Fight_Arms", true)]
    public void A_drill_draws_its_intro_card_over_the_controls_and_shows_only_the_controls_it_uses(string scene, string level, bool fight)
    {
        var d = new DrillTestGame(scene, level);
        d.H.RunFrames(2);
        var canvas = d.H.Object("Canvas");
        AssertInLayerOrder(canvas);
        Assert.True(IndexOf(canvas, "Controls_Easy") < canvas.Children.ToList().IndexOf(UiLayers.TopUnderCanvas(d.Frame.panel_hint)));

        var panel = d.H.Object("Controls_Easy").GetComponent<ControlPanel>();
        // The controls are switched on by hand, and the step must run before their buttons and
        // hint are read.
        d.Frame.controler_easy.SetActive(true);
        d.H.Step();
        Assert.Equal(fight, panel.FightControlsShown);
        Assert.Equal(fight, panel.actionButton.Object.ActiveSelf);
        Assert.All(panel.techniqueButtons, b => Assert.Equal(fight, b.Object.ActiveSelf));
        Assert.Equal(fight, d.H.Object("AttackBar").ActiveSelf);
        // Both sides are booleans: with fight true the hint must differ from the dodge hint, with
        // fight false it must equal it.
        Assert.Equal(!fight, panel.hint.Text == ControlPanel.DodgeHint);
        Assert.True(panel.joystick.Object.ActiveInHierarchy);
    }
}
