using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Drills;

/// <summary>
/// A real grading scene on the headless host, entered as the menu enters it: a stored character whose
/// current level names the drill variant. The player's fighter is the real one, driven through the
/// on-screen joystick; in the sparring drills the opponents stand still and the test reports their
/// readiness (when it chooses) and the hit boxes' scoring contacts, so that each exchange goes as the test decides.
/// </summary>
sealed class DrillTestGame
{
    public HeadlessGame H { get; } = new(seed: 11);

    public DrillTestGame(string scene, string level, int charLevel = 0, Action<CharacterData> character = null)
    {
        H.Game.ThrowOnComponentFailure = true;
        IpponGame.Configure(H.Game);
        var data = CharacterData.CreateDefault();
        data.current_level = level;
        data.char_level = charLevel;
        data.belt = BeltInfo.NameOf(charLevel);
        data.gold = 120;
        data.points = 3400;
        character?.Invoke(data);
        LoadSave.SaveCharacter(H.Game, data, 1);
        H.Game.Scenes.LoadNow(scene);
        StillOpponents();
        H.Step();
    }

    public GameManager Gm => H.Find<GameManager>();
    public T Drill<T>() where T : GameManager => (T)Gm;
    public DrillFrame Frame => (DrillFrame)Gm;
    public Fight_Timer Timer => H.Find<Fight_Timer>();
    public CharacterData Record => LoadSave.LoadCharacter(H.Game, 1);
    public string Store => ((MemoryPreferenceStore)H.Game.Prefs).ToJson();
    public SceneObject Player => H.Object("Player");
    public bool Shown(SceneObject o) => o != null && o.ActiveInHierarchy;
    public bool Shown(Widget w) => w != null && w.Object.ActiveInHierarchy;
    public Button ButtonNamed(string name, SceneObject under = null)
        => (under?.FindDescendant(name) ?? H.Object(name)).GetComponent<Button>();
    public OnScreenJoystick Stick => Player.GetComponent<JoystickPlayer>().variableJoystick;

    /// <summary>The hint panel in use: its Start button lets the drill begin.</summary>
    public void CloseHint() => H.Click(ButtonNamed("Start", Frame.panel_hint));

    /// <summary>Closes the hint and runs until the fighter has bowed and the drill runs (dodge drills).</summary>
    public void StartDodging()
    {
        CloseHint();
        Assert.True(H.RunUntil(() => !Gm.holdFire && Gm.gameState == GameManager.GameState.FIGHT, 2000), "the drill never started");
    }

    /// <summary>Runs the round timer down to a moment before its end.</summary>
    public void NearlyOutOfTime(float secondsLeft = 0.02f) => Timer.reduceTimer(Timer.getTimeLeft() - secondsLeft);

    /// <summary>Runs until the timer has reported its end.</summary>
    public void RunOutOfTime()
    {
        NearlyOutOfTime();
        Assert.True(H.RunUntil(() => Timer.doOnce, 200), "the timer never ran out");
    }

    /// <summary>Puts the drill's current pick-up where the player stands; it is collected on the next physics step.</summary>
    public void CollectPickup()
    {
        var p = H.Scene.FindComponent<PickupMini>();
        Assert.NotNull(p);
        int before = Gm.pickupPoints;
        var at = Player.Position;
        p.Object.Position = new Vector3(at.X, -1, 0);
        Assert.True(H.RunUntil(() => Gm.pickupPoints > before, 20), "the pick-up was not collected");
    }

    // ---- sparring ----
    //
    // The opponents stand still and report nothing by themselves. A test that does not care when they
    // are ready lets ToFight report them on every frame (as a real opponent does while the drill waits
    // in RESET); a test of the readiness rule runs BackOnMarks after a point and then reports each
    // opponent itself, at the moment it chooses, with OpponentReady.

    /// <summary>One opponent's report, with the id it reports under (a real opponent reports 2 and 3).</summary>
    public void OpponentReady(int id) => Gm.WaitingForPlayers(id);

    /// <summary>Both ids, as an opponent reports them after its bow (and on every frame of a reset).</summary>
    public void OpponentsReady()
    {
        OpponentReady(2);
        OpponentReady(3);
    }

    /// <summary>
    /// Closes the hint and runs until both sides have bowed and the exchange runs, the opponents
    /// reporting ready on every frame: for tests that do not care when they are ready.
    /// </summary>
    public void ToFight()
    {
        if (Frame.panel_hint != null && Frame.panel_hint.ActiveSelf) CloseHint();
        bool Fighting() { OpponentsReady(); return Gm.gameState == GameManager.GameState.FIGHT && !InBow(); }
        Assert.True(H.RunUntil(Fighting, 3000), "the exchange never started");
    }

    /// <summary>
    /// After a point: runs, with no opponent reporting, until the drill has put the fighters back on
    /// their marks and the player has reported ready. The test then decides when each opponent reports.
    /// (The opening exchange needs no reports: closing the hint starts it.)
    /// </summary>
    public void BackOnMarks()
    {
        Assert.True(H.RunUntil(() => Gm.gameState == GameManager.GameState.RESET, 3000), "the drill never put the fighters back");
        Assert.True(H.RunUntil(() => Gm.player1_ready, 3000), "the player never reported ready");
    }

    bool InBow() => Player.GetComponent<Animator>()?.IsTag("bow") ?? false;

    /// <summary>The player plays a technique with the joystick (and the action button), as a player does.</summary>
    public void Technique(float h, float v, bool action = false)
    {
        if (action) H.HoldKey(Key.Space);
        H.Hold(Stick, h, v);
        H.RunFrames(4);
        H.ReleaseStick();
        if (action) H.ReleaseKey(Key.Space);
        H.RunFrames(1);
    }

    /// <summary>The contact that the player's (or an opponent's) hit box reports for a landed technique.</summary>
    public void Scores(SceneObject fighter)
    {
        var gm = Gm;
        gm.gameState = GameManager.GameState.PAUSE;
        gm.SetUmpirePoints(fighter);
    }

    void StillOpponents()
    {
        foreach (var name in new[] { "AI", "AI2" })
        {
            var o = H.Object(name);
            if (o == null) continue;
            foreach (var c in o.GetComponentsInChildren<Component>(true))
                if (c.GetType().Name is "AI" or "Hit") c.Enabled = false;
        }
        var p = H.Object("Player");
        if (p != null)
            foreach (var c in p.GetComponentsInChildren<Component>(true))
                if (c.GetType().Name is "Hit") c.Enabled = false;
    }
}
