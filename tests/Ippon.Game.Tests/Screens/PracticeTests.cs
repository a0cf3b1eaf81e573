/*
 * Plays the practice scene through the on-screen joystick and checks what the mat counts, shows
 * and leaves untouched in the saved record. The nested Mat saves a character, sets the dummy's
 * mode and level and only then loads the scene. A test calls Ready to wait for the fight and place
 * both fighters, then Punch or a button click, and reads the results from the PracticeManager. The
 * last test starts in the menu instead and checks that its button leads to the mat.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Screens;

/// <summary>The practice mat, played through the real fighter's joystick on the headless host.</summary>
public class PracticeTests
{
    sealed class Mat
    {
        public HeadlessGame H { get; } = new(seed: 9);
        /// <summary>
        /// The record and the practice settings are in place before LoadNow, so the scene starts
        /// with them. The 500 points and 7 gold are the values a test later expects to find
        /// unchanged.
        /// </summary>
        public Mat(PracticeSettings.Dummy mode, int level = 0)
        {
            H.Game.ThrowOnComponentFailure = true;
            IpponGame.Configure(H.Game);
            var data = CharacterData.CreateDefault();
            data.current_level = "Athens_Open"; data.controler = 1; data.points = 500; data.gold = 7;
            LoadSave.SaveCharacter(H.Game, data, 1);
            var s = PracticeSettings.Of(H.Game);
            s.Mode = mode; s.Level = level;
            H.Game.Scenes.LoadNow(PracticeScene.Name);
            H.Step();
        }
        public PracticeManager Gm => H.Find<PracticeManager>();
        public SceneObject Player => H.Object("Player");
        public OnScreenJoystick Stick => Player.GetComponent<JoystickPlayer>().variableJoystick;
        /// <summary>
        /// Must come before any strike: it waits until the fight is open, fire is no longer held
        /// and the player stands idle. It then puts the player at 0 and the dummy at dummyAt, so
        /// the distance does not depend on how the scene opened, and steps once with the new
        /// places.
        /// </summary>
        public void Ready(float dummyAt = 1.5f)
        {
            Assert.True(H.RunUntil(() => Gm.gameState == GameManager.GameState.FIGHT && !Gm.holdFire && Player.GetComponent<Animator>().IsTag("idle"), 2000), "the mat never opened");
            Player.LocalPosition = new System.Numerics.Vector3(0, 0, 0);
            Gm.ai_transform.LocalPosition = new System.Numerics.Vector3(dummyAt, 0, 0);
            H.Step();
        }
        /// <summary>
        /// One step with the stick held diagonally and one after its release. The strike is still
        /// under way on return, so callers run on until it lands.
        /// </summary>
        public void Punch() { H.Hold(Stick, 0.6f, 0.6f); H.Step(); H.ReleaseStick(); H.Step(); }
        public Button ButtonNamed(string name) => H.Object(name).GetComponent<Button>();
    }

    [Fact]
    public void A_hit_on_the_standing_dummy_is_counted_timed_and_forgotten_by_the_record()
    {
        var m = new Mat(PracticeSettings.Dummy.Stands);
        Assert.Null(m.H.Find<Fight_Timer>());
        m.Ready();
        m.Punch();
        Assert.True(m.H.RunUntil(() => m.Gm.PlayerHits == 1, 300), "the punch never landed");
        Assert.InRange(m.Gm.FramesToLive, 1, 120);
        // Contact cannot come before the strike is live: live at 8 allows contact at 8 or later,
        // but not at 7.
        Assert.InRange(m.Gm.FramesToContact, m.Gm.FramesToLive, 150);

        // a moment later both stand where they are and the practice goes on
        m.H.RunSeconds(m.Gm.ResumeSeconds + 0.05f);
        Assert.Equal(GameManager.GameState.FIGHT, m.Gm.gameState);
        Assert.True(System.Math.Abs(m.Player.LocalPosition.X) < 0.5f, "the player was sent back to a mark");
        var record = LoadSave.LoadCharacter(m.H.Game, 1);
        // Read back from the save, not from the scene, so a hit that paid out points or gold would
        // show here.
        Assert.Equal((500, 7), (record.points, record.gold));
        Assert.Empty(CareerService.Of(m.H.Game).Record.Techniques);
        Assert.Equal(0, m.Gm.DummyHits);
    }

    [Fact]
    public void The_blocking_dummy_stops_every_strike_on_its_guard()
    {
        var m = new Mat(PracticeSettings.Dummy.Blocks);
        m.Ready();
        m.Punch();
        Assert.True(m.H.RunUntil(() => m.H.Find<ImpactFeel>().BlockSparks > 0, 300), "the punch never met the guard");
        Assert.True(m.Gm.ai_transform.GetComponent<FighterRig>().GuardRaised);
        // The extra half second gives a strike that slipped past the guard time to be counted
        // before the zero is checked.
        m.H.RunSeconds(0.5f);
        Assert.Equal(0, m.Gm.PlayerHits);
        Assert.Contains("contact after", m.Gm.TechniqueText);
    }

    [Theory]
    [InlineData(PracticeSettings.Dummy.Stands, false)]
    [InlineData(PracticeSettings.Dummy.Attacks, true)]
    public void Only_the_attacking_dummy_moves_and_strikes(PracticeSettings.Dummy mode, bool moves)
    {
        var m = new Mat(mode, level: 4);
        // The dummy starts 4 units away, which leaves an attacker ground to cover. A shift of up
        // to 0.3 units still counts as standing.
        m.Ready(dummyAt: 4f);
        float start = m.Gm.ai_transform.LocalPosition.X;
        m.H.RunSeconds(4f);
        Assert.Equal(moves, System.Math.Abs(m.Gm.ai_transform.LocalPosition.X - start) > 0.3f);
        Assert.Equal(moves, m.Gm.ai_transform.GetComponent<Hit>().Enabled);
    }

    [Fact]
    public void The_switches_show_the_volumes_and_the_input_and_slow_the_mat()
    {
        var m = new Mat(PracticeSettings.Dummy.Stands);
        m.Ready();
        var overlay = m.H.Find<VolumeOverlay>();
        Assert.False(overlay.Enabled);
        m.H.Click(m.ButtonNamed("Button_Volumes"));
        // The stick is held before the step, because the input text is compared with the stick's
        // +0.60 and +0.00 after it.
        m.H.Hold(m.Stick, 0.6f, 0f);
        m.H.Step();
        Assert.True(overlay.Enabled);
        Assert.True(m.H.Object("Readout").ActiveInHierarchy);
        Assert.StartsWith("Input: stick +0.60 +0.00 · ACTION up", m.Gm.InputText);

        // Each click moves one place on in the cycle, so the order matters: from full speed to
        // 0.5, to 0.25 and back to 1.
        foreach (var (slow, speed) in new[] { ("½×", 0.5f), ("¼×", 0.25f), ("1×", 1f) })
        {
            m.H.Click(m.ButtonNamed("Button_Slow"));
            m.H.Step();
            Assert.Contains(slow, Ui.Caption(m.ButtonNamed("Button_Slow")).Text);
            Assert.Equal(speed, m.H.Game.SimulationSpeed);
        }
    }

    [Fact]
    public void The_menu_leads_onto_the_mat()
    {
        var h = new HeadlessGame(4);
        IpponGame.Configure(h.Game);
        var data = CharacterData.CreateDefault();
        data.xp = 1; data.controler = 1;
        LoadSave.SaveCharacter(h.Game, data, 1);
        h.Game.Scenes.LoadNow(MenuScene.Name);
        h.RunFrames(3);
        h.Click(h.Object(MenuExtras.PracticeButton).GetComponent<Button>());
        // The scene change is not complete when the click returns, so the test runs on until the
        // practice scene is active, or fails at the limit of 600.
        Assert.True(h.RunUntil(() => h.Game.ActiveScene?.Name == PracticeScene.Name, 600));
    }
}
