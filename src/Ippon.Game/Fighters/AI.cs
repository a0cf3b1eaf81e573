using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The computer opponent. Every frame it walks toward the player, attacks with a randomly drawn
/// technique when the player is within reach (2 units) and its cooldown is over, stops now and then
/// for a pause of 1 to 3 seconds (a chance of 1 in <see cref="standing"/> per frame), and turns with a
/// delay of <see cref="turnSpeed"/> when the player gets behind it. Its level sets speed, cooldown and
/// turning delay and widens the range of techniques it draws from. It never blocks.
/// </summary>
public class AI : Component
{
    public enum Moves
    {
        idle = -1, walk = 0, ashibarai = 1, zukijodan = 2, yokoshudan = 3, jumplow = 4, zukichudan = 5,
        yokojodan = 6, jumpsomersault = 7, roundhouse = 8, tobigeri = 9, lowkick = 10, bow = 11,
    }

    public Animator animator;
    public float attack_rate = 3;
    public float nextAttackTime = 0;
    public float speed;
    public int level;
    public float turnSpeed;
    public AudioClip clip;
    public bool dir;
    public bool orig_look_dir;
    public int kick_sel;
    bool want_turn = false;
    public Rigidbody2D rb;
    public SceneObject playerTransform;
    public int standing;
    /// <summary>
    /// Above 0 while the opponent waits its turn (two opponents take turns, see OpponentTurns): it faces
    /// the player, steps back while the player is nearer than this, and starts no technique.
    /// </summary>
    public float waitTurnDistance;
    bool standStill = false;
    bool waitingForWantedMove = false;
    bool sumersoltright = true;
    public GameManager gm;
    Moves currentMove = Moves.idle;
    Moves wantedMove = Moves.idle;

    static readonly Vector2 LeftV = new(-1, 0), RightV = new(1, 0);

    // ---- read-outs for tests and the HUD ----
    public bool WantTurn => want_turn;
    public bool StandingStill => standStill;
    public bool SumersoltRight => sumersoltright;
    public Moves CurrentMove => currentMove;
    public Moves WantedMove => wantedMove;

    protected override void Begin()
    {
        gm = FindComponent<GameManager>();
        playerTransform ??= FindObject("Player");
        level = gm.ai_level;
        ResetAllStates();
        StartSequence(BowPlayer());
        switch (level)
        {
            case 0: speed = 1.2f; attack_rate = 4f; turnSpeed = 1.0f; break;
            case 1: speed = 1.5f; attack_rate = 3f; turnSpeed = 0.8f; break;
            case 2: speed = 1.8f; attack_rate = 2.5f; turnSpeed = 0.6f; break;
            case 3: speed = 2.0f; attack_rate = 2f; turnSpeed = 0.5f; break;
            case 4: speed = 2.5f; attack_rate = 1.5f; turnSpeed = 0.3f; break;
        }
        Log.Line("Level AI:" + level);
        Log.Line("Level AI speed:" + Num(speed));
        Log.Line("Level AI attack:" + Num(attack_rate));
        orig_look_dir = dir;
    }

    static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly string[] AllTriggers =
        { "idle", "yoko", "ashi", "punch_right", "zuki_chudan", "maetobigeri", "right", "bow", "fall", "reset", "somersault", "roundhouse", "jumplow" };

    public void ResetAllStates()
    {
        for (int i = 0; i < AllTriggers.Length; i++) animator.ResetTrigger(AllTriggers[i]);
    }

    // The wait every timed sequence here yields (a wait takes its time when it is yielded, so one object serves them all).
    readonly WaitSeconds _wait = new(0);
    WaitSeconds WaitFor(float seconds) { _wait.Seconds = seconds; return _wait; }

    protected virtual IEnumerator BowPlayer()
    {
        animator.SetTrigger("bow");
        yield return WaitFor(0);
        wantedMove = Moves.idle;
        gm.WaitingForPlayers(2);
        gm.WaitingForPlayers(3);
        standStill = false;
    }

    protected IEnumerator StandStill()
    {
        Stop();
        yield return WaitFor(Random.Range(1, 4));
        standStill = false;
    }

    protected IEnumerator WaitUntilTurn()
    {
        if (Falling) yield return null;
        want_turn = false;
        dir = !dir;
        yield return WaitFor(turnSpeed);
        if (Falling) yield return null;
        Object.Rotate(180, 0);
        animator.SetTrigger("punch_right");
    }

    bool InState(string tag) => animator.IsTag(tag);

    static readonly string[] StrikeTags = { "ashibarai", "zukijodan", "yoko_shudan", "jumplow", "zukichudan", "yoko_jodan", "roundhouse" };

    /// <summary>The opponent is winding up, striking or recovering from one of its grounded techniques.</summary>
    public bool InStrike
    {
        get
        {
            for (int i = 0; i < StrikeTags.Length; i++) if (animator.IsTag(StrikeTags[i])) return true;
            return false;
        }
    }
    bool Falling => InState("fall_stay") || InState("fall");

    Renderer2D _drawing;
    void ShowSprite()
    {
        var r = _drawing ??= GetComponent<Renderer2D>();
        if (r != null && !r.Enabled) r.Enabled = true;
    }

    /// <summary>
    /// From level 2 on, the opponent draws a number from 1 to 299 every frame it approaches and
    /// somersaults on one of this value or above.
    /// </summary>
    public int SomersaultFrom = 298;

    /// <summary>
    /// Seconds the wind-up of the opponent's techniques lasts at each level: a stronger opponent loads
    /// its techniques faster, but even the strongest shows a wind-up long enough to react to.
    /// </summary>
    public static readonly float[] WindUpSeconds = { 0.28f, 0.28f, 0.26f, 0.245f, 0.23f };

    float _windUpPace;

    /// <summary>
    /// The wind-up of the current technique plays at the pace of this level; the rest at its own
    /// pace. The animator's speed is changed only from and back to its normal pace, so a hit stop
    /// that holds the fighters still keeps its hold.
    /// </summary>
    void PaceWindUp()
    {
        float w = FighterAnimations.OpponentWindUpSeconds;
        bool winding = (InStrike || InState("maetobigeri")) && animator.StateTime < w;
        float pace = w / WindUpSeconds[Math.Clamp(level, 0, WindUpSeconds.Length - 1)];
        if (winding && _windUpPace == 0 && pace != 1f && animator.Speed == 1f) { animator.Speed = pace; _windUpPace = pace; }
        else if (!winding && _windUpPace != 0)
        {
            if (animator.Speed == _windUpPace) animator.Speed = 1f;
            _windUpPace = 0;
        }
    }

    protected override void Tick()
    {
        PaceWindUp();
        if (gm.gameState == GameManager.GameState.PAUSE) { Stop(); return; }
        if (InState("somersault") || InState("maetobigeri"))
        {
            // The somersault leaves the floor only after its crouch: a player sees it coming.
            if (InState("somersault") && animator.StateTime < FighterAnimations.OpponentSomersaultTakeOffSeconds) Stop();
            else MoveToDirection(2f * (sumersoltright ? RightV : LeftV));
            return;
        }
        if (gm.gameState == GameManager.GameState.RESET)
        {
            if (dir) { Object.Rotate(180, 0); dir = false; want_turn = false; }
            Stop();
            nextAttackTime = 0;
            ResetAllStates();
            wantedMove = Moves.bow;
            gm.WaitingForPlayers(2);
            gm.WaitingForPlayers(3);
            return;
        }
        ShowSprite();
        if (InState("bow"))
        {
            Object.LocalRotation = Rotation.Identity;
            dir = orig_look_dir;
            ShowSprite();
            Stop();
            return;
        }
        // After a jump it lands heavily, open to a counter, before it turns or attacks again.
        if (InState("land")) { Stop(); return; }

        // move queue
        if (waitingForWantedMove)
        {
            SetQueueTrigger(wantedMove);
            waitingForWantedMove = false;
            currentMove = wantedMove;
        }
        else if (wantedMove != currentMove)
        {
            ResetAllStates();
            waitingForWantedMove = true;
            return;
        }

        float x = playerTransform != null ? playerTransform.Position.X - Object.Position.X : 0f;
        if ((x < 0 && dir) || (x > 0 && !dir)) want_turn = true;
        if (waitTurnDistance > 0) { WaitTurn(x); return; }
        if (standStill) { Stop(); return; }

        if (Random.Range(0, standing) == 1)
        {
            Stop();
            wantedMove = Moves.idle;
            rb.Velocity = Vector2.Zero;
            standStill = true;
            StartSequence(StandStill());
            return;
        }

        if (-2 < x && x < 2 && Time.Time >= nextAttackTime)
        {
            if (Falling) return;
            kick_sel = Random.Range(1, level + 5);
            nextAttackTime = Time.Time + attack_rate;
            rb.Velocity = Vector2.Zero;
            if (clip != null) Game.Audio.PlayClipAtPoint(clip, Object.Position, 1f);
            Attack(kick_sel);
            return;
        }

        int a = Random.Range(1, 300);
        if (level < 2) a = 1;
        // A technique plays to its end: a somersault drawn while it plays would cut it off mid-strike.
        var move = a >= SomersaultFrom && !InStrike ? Moves.jumpsomersault : Moves.walk;
        wantedMove = move;
        if (x < -1)
        {
            if (currentMove == move) { if (move == Moves.jumpsomersault) Somersault(LeftV); else Walk(LeftV); }
            sumersoltright = false;
        }
        else if (x > 1)
        {
            if (currentMove == move) { if (move == Moves.jumpsomersault) Somersault(RightV); else Walk(RightV); }
            sumersoltright = true;
        }
        else
        {
            wantedMove = Moves.idle;
            if (currentMove == Moves.idle) { Stop(); Idle(); }
        }
        if (want_turn && !Falling)
        {
            want_turn = false;
            StartSequence(WaitUntilTurn());
        }
    }

    // Waiting its turn: backing away (still facing the player) while too close, otherwise standing in guard.
    void WaitTurn(float x)
    {
        bool back = MathF.Abs(x) < waitTurnDistance;
        wantedMove = back ? Moves.walk : Moves.idle;
        if (currentMove == wantedMove)
        {
            if (back) Walk(x > 0 ? LeftV : RightV);
            else { Stop(); Idle(); }
        }
        // It turns to face the player without the turn's strike, and only while it really faces away.
        bool facingAway = (x < 0 && dir) || (x > 0 && !dir);
        if (!facingAway) want_turn = false;
        else if (want_turn && !Falling)
        {
            want_turn = false;
            StartSequence(TurnWhileWaiting());
        }
    }

    IEnumerator TurnWhileWaiting()
    {
        dir = !dir;
        yield return WaitFor(turnSpeed);
        if (Falling) yield return null;
        Object.Rotate(180, 0);
    }

    void Attack(int sel)
    {
        // The move is asked for; it plays at once only when it is already the current one and not
        // playing yet (no delegate per attack: the operation is called right here).
        bool Ask(Moves m, string notIn)
        {
            wantedMove = m;
            return currentMove == m && !InState(notIn);
        }
        switch (sel)
        {
            case 1: if (Ask(Moves.ashibarai, "ashibarai")) AshiBarai(); break;
            case 2: if (Ask(Moves.zukijodan, "zukijodan")) ZukiJodan(); break;
            case 3: if (Ask(Moves.yokoshudan, "yoko_shudan")) YokoShudan(); break;
            case 4: if (Ask(Moves.jumplow, "jumplow")) JumpLow(); break;
            case 5: if (Ask(Moves.zukichudan, "zukichudan")) ZukiChudan(); break;
            case 6: if (Ask(Moves.yokojodan, "yoko_jodan")) YokoJodan(); break;
            case 7: if (Ask(Moves.jumpsomersault, "somersault")) Somersault(Random.Range(1, 3) == 1 ? RightV : LeftV); break;
            case 8: if (Ask(Moves.roundhouse, "roundhouse")) Roundhouse(); break;
            case 9: if (Ask(Moves.tobigeri, "maetobigeri")) MaeTobiGeri(); break;
        }
    }

    void SetQueueTrigger(Moves m)
    {
        switch (m)
        {
            case Moves.idle: animator.SetTrigger("idle"); break;
            case Moves.walk: animator.SetTrigger("right"); break;
            case Moves.ashibarai: animator.SetTrigger("ashi"); break;
            case Moves.zukijodan: animator.SetTrigger("punch_right"); break;
            case Moves.yokoshudan: animator.SetTrigger("yoko"); break;
            case Moves.jumplow: animator.SetTrigger("jumplow"); break;
            case Moves.zukichudan: animator.SetTrigger("zuki_chudan"); break;
            case Moves.yokojodan: animator.SetTrigger("yoko_jodan"); break;
            case Moves.jumpsomersault: animator.SetTrigger("somersault"); break;
            case Moves.roundhouse: animator.SetTrigger("roundhouse"); break;
            case Moves.tobigeri: animator.SetTrigger("maetobigeri"); break;
            case Moves.bow: StartSequence(BowPlayer()); break;
        }
    }

    void Stop()
    {
        MoveToDirection(Vector2.Zero);
        rb.Velocity = Vector2.Zero;
    }

    void MoveToDirection(Vector2 direction) => rb.Velocity = direction * speed;
    void Walk(Vector2 direction) { MoveToDirection(direction); animator.SetTrigger("right"); }
    void Idle() { animator.SetTrigger("idle"); rb.Velocity = Vector2.Zero; }
    void Somersault(Vector2 direction) { MoveToDirection(direction); animator.SetTrigger("somersault"); }
    void AshiBarai() => animator.SetTrigger("ashi");
    void ZukiJodan() => animator.SetTrigger("punch_right");
    void YokoShudan() { Stop(); animator.SetTrigger("yoko"); }
    void JumpLow() => animator.SetTrigger("jumplow");
    void ZukiChudan() => animator.SetTrigger("zuki_chudan");
    void YokoJodan() { Stop(); animator.SetTrigger("yoko_jodan"); }
    void Roundhouse() => animator.SetTrigger("roundhouse");
    void MaeTobiGeri() => animator.SetTrigger("maetobigeri");
}
