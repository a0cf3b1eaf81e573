using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Fighters;

/// <summary>
/// The real "Level_Fight" scene on the headless host with a stored character, played through the
/// player's on-screen joystick and action button. The opponent can be held still (no walking, no
/// attacks, no pauses) so a test decides where the fighters stand.
/// </summary>
sealed class FighterTestGame
{
    public HeadlessGame H { get; }

    public FighterTestGame(int controler = 1, string moves = "1111111111", int belt = 0, int martial = 0,
        string level = "Athens_Open", int seed = 5, bool autoplay = false, Dictionary<string, string> options = null)
    {
        H = new HeadlessGame(seed);
        H.Game.ThrowOnComponentFailure = true;
        if (autoplay) H.Game.Options["autoplay"] = "1";
        if (options != null) foreach (var (k, v) in options) H.Game.Options[k] = v;
        IpponGame.Configure(H.Game);
        var data = CharacterData.CreateDefault();
        data.current_level = level;
        data.controler = controler;
        data.moves = moves;
        data.char_level = belt;
        data.level_martial = martial;
        LoadSave.SaveCharacter(H.Game, data, 1);
        H.Game.Scenes.LoadNow(BoutScene.Name);
        H.Step();
    }

    public GameManager Gm => H.Find<GameManager>();
    public SceneObject PlayerObject => H.Object("Player");
    public JoystickPlayer Player => PlayerObject.GetComponent<JoystickPlayer>();
    public Animator PlayerAnim => PlayerObject.GetComponent<Animator>();
    public SceneObject AiObject => Gm.ai_transform;
    public AI Ai => AiObject.GetComponent<AI>();
    public Animator AiAnim => AiObject.GetComponent<Animator>();
    public OnScreenJoystick Stick => Player.variableJoystick;
    public ControlPanel Panel => Stick.Object.Parent.GetComponent<ControlPanel>();
    public Button Action => Panel.actionButton;
    public CharacterData Record => LoadSave.LoadCharacter(H.Game, 1);

    /// <summary>Runs through the opening bow until the player stands ready in a fighting bout.</summary>
    public void ToFight()
    {
        Assert.True(H.RunUntil(() => Gm.gameState == GameManager.GameState.FIGHT && !Gm.holdFire && PlayerAnim.IsTag("idle"), 2000),
            "the bout never began");
    }

    /// <summary>The opponent stays where it is put: no walking, no attacks, no pauses.</summary>
    public void StillOpponent()
    {
        var ai = Ai;
        ai.speed = 0;
        ai.nextAttackTime = 1e9f;
        ai.standing = 0;
    }

    public void Place(float playerX, float aiX)
    {
        PlayerObject.LocalPosition = new Vector3(playerX, 0, 0);
        AiObject.LocalPosition = new Vector3(aiX, 0, 0);
        H.Step();
    }

    /// <summary>Holds the stick and, when asked, the action button, for one frame.</summary>
    public void Push(float h, float v, bool action = false)
    {
        H.Hold(Stick, h, v);
        if (action) H.Press(Action);
        H.Step();
    }

    public void LetGo()
    {
        H.ReleaseStick();
        H.Release();
        H.Step();
    }

    /// <summary>Turns the player to face left with a head punch to the left, then waits out the punch and its cooldown.</summary>
    public void FaceLeft()
    {
        Push(-0.6f, 0.6f);
        H.RunFrames(3);
        LetGo();
        H.RunSeconds(1.3f);
        Assert.False(Player.Dir);
    }

    public bool Logged(string line) => H.Log.Lines.Contains(line);
}
