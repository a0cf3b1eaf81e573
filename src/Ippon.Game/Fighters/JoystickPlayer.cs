/*
 * Drives the player's fighter from two kinds of input: Tick polls the joystick through Decide,
 * while the SetAction methods are called from outside when a button is pressed or let go. Both
 * leave their request in wantedMove, and Tick carries it into currentMove through the move queue.
 * Each Tick passes a row of gates first (reset, pause, bow, airborne moves), and a gate that
 * returns keeps the steps below it from running. Begin must run before Tick, since it finds the
 * match controller and sets the cooldown and the number of blocks. The controller's
 * playerIsBlocking, playerUnderAttack and last_move are shared with Hit, which reads or sets them
 * when a contact happens.
 */
using System.Collections;
using System.Numerics;
using Ippon.Engine;
using Move = MovesEnums.MovesEnum;

namespace Ippon.Game;

/// <summary>
/// The player's fighter. Every frame it reads the on-screen joystick and the action button and turns
/// them into walking, blocking by walking backwards, and the ten techniques; it moves the fighter
/// through its rigid body and plays techniques through the animation state machine. It tells the match
/// controller when it has bowed and is ready, whether it blocks this frame, and its last technique.
///
/// The move queue: switching to another move takes two frames (one clears every trigger, the next sets
/// the new move's trigger); asking again for the current move plays it at once. Thresholds of the
/// input table are compared in double precision, so an axis of 0.3f counts as beyond 0.3.
/// </summary>
public class JoystickPlayer : Component
{
    public float speed;
    public List<OnScreenJoystick> joysticks = new();
    public OnScreenJoystick variableJoystick;
    public Rigidbody2D rb;
    public Animator animator;
    /// <summary>
    /// Seconds from the start of a technique until the next one that waits for the cooldown; Begin
    /// shortens it by the attack rate level.
    /// </summary>
    public float attack_rate = 0.9f;
    public float nextAttackTime = 0;
    /// <summary>
    /// Seconds left until the blocks are refilled. A blocked attack sets it back to 3, Tick counts
    /// it down, and at 0 the full number of blocks returns.
    /// </summary>
    public float block_chain_time = 3;
    bool canAttackAgain = true;
    /// <summary>
    /// True while the fighter faces right. It has to change together with the 180 degree rotation,
    /// as Turn and Face do, or the forward and backward tests in Decide no longer match what is
    /// seen.
    /// </summary>
    bool dir = true;
    bool actionButton = false;
    public AudioClip clip;
    public AudioClip[] sumersolt_sound = new AudioClip[2];
    /// <summary>
    /// Direction of flight in the world, not relative to the facing: a backward somersault while
    /// facing right stores false and flies left. Tick reads it in each frame of a somersault or
    /// flying kick.
    /// </summary>
    bool sumersoltright = true;
    public GameManager gm;
    /// <summary>
    /// Blocks left now, between 0 and RESISTS. At 0 walking backwards no longer blocks, so a
    /// contact can score again until the refill.
    /// </summary>
    public int restist_blocks_per_attack = 0;
    public int RESISTS = 0;
    /// <summary>
    /// The move the queue started last. It differs from wantedMove from the moment a new move is
    /// asked for until the queue has set its trigger.
    /// </summary>
    Move currentMove = Move.idle;
    Move wantedMove = Move.idle;
    /// <summary>
    /// Held state of the two walk buttons. Tick repeats the walk while one is true, as a button
    /// reports only its press and its release.
    /// </summary>
    bool walking_left = false, walking_right = false;
    bool waitingForWantedMove = false;

    /// <summary>Below this, a high martial level cannot push the cooldown (it would reach 0 or less).</summary>
    public const float MinAttackRate = 0.02f;

    /// <summary>
    /// Blocks per belt level, two levels to a step: levels 0 and 1 give 2, levels 4 and 5 give 4,
    /// levels 6 and 7 give 6.
    /// </summary>
    static readonly int[] ResistsByBelt = { 2, 2, 3, 3, 4, 4, 6, 6 };
    static readonly Vector2 LeftV = new(-1, 0), RightV = new(1, 0);

    /// <summary>
    /// Sources made by StartNewAudioSource and not yet removed. Each sound gets its own source, so
    /// a new one does not cut off the last.
    /// </summary>
    readonly List<AudioSource> _addedSources = new();

    // ---- read-outs for the HUD, the pilot and tests ----
    public bool Dir => dir;
    public bool CanAttackAgain => canAttackAgain;
    public bool ActionButtonHeld => actionButton;
    public bool SumersoltRight => sumersoltright;
    public MovesEnums.MovesEnum CurrentMove => currentMove;
    public MovesEnums.MovesEnum WantedMove => wantedMove;
    public bool WaitingForWantedMove => waitingForWantedMove;
    public int AddedAudioSourceCount => _addedSources.Count;

    // ==================================================================================
    // Set-up and the bow
    // ==================================================================================

    protected override void Begin()
    {
        gm ??= FindComponent<GameManager>();
        // There is no break, so with several active joysticks the last one in the list is used.
        for (int i = 0; i < joysticks.Count; i++)
            if (joysticks[i] != null && joysticks[i].IsActiveAndEnabled) variableJoystick = joysticks[i];
        if (variableJoystick == null || !variableJoystick.IsActiveAndEnabled) UseEasyJoystickWhenNoneShown();
        Game.Time.TargetFrameRate = 300;
        // Must come before the blocks are filled from RESISTS two lines below, or the fighter
        // would start with the count of the field instead of the belt's.
        UpdateResistTime();
        block_chain_time = 0;
        restist_blocks_per_attack = RESISTS;
        // Changes the field itself, so running this twice would take the levels off twice. From
        // 0.9, level 4 gives 0.4 seconds and level 7 gives 0.025; level 8 would give -0.1 and is
        // raised to MinAttackRate.
        attack_rate = attack_rate - 0.125f * gm.attackRateLevel;
        if (attack_rate < MinAttackRate) attack_rate = MinAttackRate;
        speed = speed + 0.2f * gm.charBeltLevel;
        MovesEnums.MoveNames.Prepare();
        StartSequence(BowPlayer());
    }

    /// <summary>
    /// No control panel is shown (a stored scheme that is neither easy nor hard): the easy panel's
    /// joystick is read and its panel shown, so the fighter can still be played.
    /// </summary>
    void UseEasyJoystickWhenNoneShown()
    {
        // An empty list keeps whatever variableJoystick holds. If the result is null nothing is
        // shown, and Decide then reads both axes as 0.
        var easy = joysticks.Count > 0 ? joysticks[0] : variableJoystick;
        if (easy == null) return;
        variableJoystick = easy;
        var panel = easy.Object.Parent;
        if (panel != null && !panel.ActiveSelf) panel.SetActive(true);
    }

    void UpdateResistTime()
    {
        // A belt level outside the table leaves RESISTS at the value it had.
        int belt = gm.charBeltLevel;
        if (belt >= 0 && belt < ResistsByBelt.Length) RESISTS = ResistsByBelt[belt];
    }

    /// <summary>
    /// Runs at the start and again when the queue reaches Move.bow after a reset. The controller
    /// hears that the player is ready only after the two seconds, and wantedMove goes to idle first
    /// so that the queue leaves the bow.
    /// </summary>
    public virtual IEnumerator BowPlayer()
    {
        animator.SetTrigger("bow");
        yield return new WaitSeconds(2f);
        wantedMove = Move.idle;
        gm.WaitingForPlayers(1);
    }

    // ==================================================================================
    // The frame
    // ==================================================================================

    protected override void Tick()
    {
        // Stands before the gates so that finished sources are removed during a pause or a reset
        // too.
        RemoveFinishedSources();
        // Blocking has to be earned anew in each frame by one of the blocking rules. A frame that
        // returns early, as in a bow or a somersault, therefore leaves the fighter unguarded.
        gm.playerIsBlocking = false;
        if (gm.gameState == GameManager.GameState.RESET)
        {
            Stop();
            ResetAllStates();
            nextAttackTime = 0;
            // Only asks for the bow. Once the state is no longer RESET or PAUSE, the queue needs
            // one frame to clear triggers and a second to start BowPlayer.
            wantedMove = Move.bow;
            gm.WaitingForPlayers(1);
            return;
        }
        if (gm.gameState == GameManager.GameState.PAUSE)
        {
            rb.Velocity = Vector2.Zero;
            return;
        }

        // The only place that ends the cooldown. The reset above sets nextAttackTime to 0, so the
        // first frame that gets here after it allows an attack.
        if (Time.Time >= nextAttackTime) canAttackAgain = true;
        ShowSprite();
        if (InState("bow"))
        {
            rb.Velocity = Vector2.Zero;
            MoveToDirection(Vector2.Zero);
            gm.holdFire = true;
            // The bow ends any left facing, so a round starts with the fighter turned right.
            if (!dir) Turn();
            ShowSprite();
            return;
        }
        gm.holdFire = false;
        if (InState("somersult") || InState("maetobigeri"))
        {
            // Twice the walking velocity, set again in each frame: a speed of 3 flies at 6.
            // Returning here also stops the stick and the queue from changing the move in
            // mid-flight.
            MoveToDirection(2f * (sumersoltright ? RightV : LeftV));
            return;
        }

        // Reached only past the gates above, so the refill time stands still during a pause, a bow
        // or a flight.
        block_chain_time -= Time.DeltaTime;
        if (block_chain_time <= 0)
        {
            block_chain_time = 0;
            restist_blocks_per_attack = RESISTS;
        }

        // Negative when the player stands left of the opponent: player at -2 and opponent at 1
        // give -3. Without an opponent it is 0, which satisfies neither blocking rule.
        float x = gm.ai_transform != null ? Object.Position.X - gm.ai_transform.Position.X : 0f;

        if (InState("walk") || InState("idle"))
        {
            // With both walk buttons held the right one wins, because its velocity and its
            // blocking result are written last.
            if (walking_left)
            {
                Log.Line("walking left");
                BlockingRuleLeft(x);
                AnimateWalk(LeftV);
            }
            if (walking_right)
            {
                BlockingRuleRight(x);
                Log.Line("walking right");
                AnimateWalk(RightV);
            }
        }
        // Overrides the velocity of a button walk set just above until the animator has left idle.
        // The stick's walk is not affected, since Decide sets its velocity later in the frame.
        if (InState("idle")) rb.Velocity = Vector2.Zero;

        // move queue
        if (waitingForWantedMove)
        {
            // Second frame of a switch. If idle is current and a sweep is asked for in frame 1,
            // frame 2 clears the triggers and frame 3 sets "ashi" here. The trigger is that of
            // wantedMove as it stands now, so a request made in between replaces the earlier one.
            // There is no return, so Decide still runs with the new currentMove.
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

        Decide(x);
    }

    /// <summary>
    /// Tests the input table from top to bottom, and the first rule that matches ends the decision,
    /// so the order matters where ranges overlap. If no rule matches, as with H 0.05 and V 0.15,
    /// wantedMove stays as it was.
    /// </summary>
    void Decide(float x)
    {
        var stick = variableJoystick;
        float H = stick != null ? stick.Horizontal : 0f;
        float V = stick != null ? stick.Vertical : 0f;
        bool right = dir, left = !dir;
        bool held = actionButton;
        bool easy = gm.controler == 1;
        bool[] m = gm.playerMoves;
        // A missing or short array counts as a technique the player does not have.
        bool Has(int slot) => m != null && slot < m.Length && m[slot];

        // 1, 2: middle side kick
        if (Has(3) && right && H > 0.3 && Math.Abs(V) < 0.3 && held && !InState("yokogeri_hold") && canAttackAgain)
        {
            Log.Line("checking yoko facing right");
            // Dropping the button makes a held button give one kick: SetActionButton(true) has to
            // come again before a rule that needs the button can match.
            Stop(); StartTechnique(Move.yokoshudan, clip); actionButton = false; return;
        }
        if (Has(3) && left && H < -0.3 && Math.Abs(V) < 0.2 && held && !InState("yokogeri_hold") && canAttackAgain)
        {
            Log.Line("checking yoko facing left");
            Stop(); StartTechnique(Move.yokoshudan, clip); actionButton = false; return;
        }
        // 3: foot sweep
        if (Has(1) && Math.Abs(H) < 0.2 && V < -0.2 && !held && !InState("ashibarai_hold") && canAttackAgain)
        {
            Log.Line("ashiiiiiiii barai ->");
            Stop(); StartTechnique(Move.ashibarai, clip); return;
        }
        // 4: jump
        if (Has(2) && Math.Abs(H) < 0.2 && V > 0.4 && !held && canAttackAgain)
        {
            Stop(); StartTechnique(Move.jumplow, clip); return;
        }
        // 5, 6: head punch (starts the cooldown without waiting for it)
        if (Has(0) && H > 0.3 && V > 0.3 && !held && !InState("zukijodan_hold") && !InState("zukijodan"))
        {
            // Unlike the other punches and kicks that start a cooldown here, this one follows the
            // stick: H 0.5 and V 0.5 punch to the right even when facing left, so the turn comes
            // first.
            Stop(); if (!dir) Turn(); StartTechnique(Move.zukijodan, clip); return;
        }
        if (Has(0) && H < -0.3 && V > 0.3 && !held && !InState("zukijodan_hold") && !InState("zukijodan"))
        {
            Stop(); if (dir) Turn(); StartTechnique(Move.zukijodan, clip); return;
        }
        // 7, 8: middle punch (hard controls)
        if (Has(4) && !easy && !held && V < -0.3 && ((right && H < -0.3) || (left && H > 0.3))
            && !InState("zukichudan_hold") && !InState("zukichudan") && canAttackAgain)
        {
            Log.Line(right ? "checking zuki chudan left" : "checking zuki chudan right");
            // Down and away from the facing is the punch, down and towards it the high kick below:
            // facing right, H -0.5 with V -0.5 punches and H 0.5 with V -0.5 kicks.
            Stop(); StartTechnique(Move.zukichudan, clip); return;
        }
        // 9, 10: high side kick (hard controls)
        if (Has(5) && !easy && !held && V < -0.3 && ((right && H > 0.3) || (left && H < -0.3))
            && !InState("yokogeri_jodan_hold") && !InState("yokogeri_jodan") && canAttackAgain)
        {
            Log.Line(right ? "checking yoko jodan right" : "checking yoko jodan left");
            Stop(); StartTechnique(Move.yokojodan, clip); return;
        }
        // 11, 12: spinning back kick
        if (Has(6) && held && Math.Abs(V) < 0.2 && ((right && H < -0.3) || (left && H > 0.3))
            && !InState("roundhouse_hold") && !InState("roundhouse") && canAttackAgain)
        {
            Log.Line(right ? "checking roundhous looking right" : "checking roundhous looking left");
            Stop(); StartTechnique(Move.roundhouse, clip); return;
        }
        // 13 to 16: somersault
        if (Has(7) && held && V > 0.3)
        {
            if (right && H > 0.3 && !InState("somersult"))
            {
                Log.Line("checking somersult forward looking right ");
                // Somersaults go through RequestMove, so they do not start a cooldown. A stick
                // held straight up, such as H 0 and V 0.5, matches none of the four cases and
                // falls through to the flying kick.
                sumersoltright = true; RequestMove(Move.jumpsomersault, Sumersolt(0)); return;
            }
            if (right && H < -0.3)
            {
                Log.Line("checking somersult backwards looking right ");
                // Returns instead of falling through, so during the cooldown this input does
                // nothing at all and leaves wantedMove alone.
                if (!canAttackAgain) return;
                sumersoltright = false; RequestMove(Move.jumpsomersault, Sumersolt(1)); return;
            }
            if (left && H < -0.3)
            {
                Log.Line("checking somersult forward looking left ");
                if (!canAttackAgain) return;
                sumersoltright = false; RequestMove(Move.jumpsomersault, Sumersolt(0)); return;
            }
            if (left && H > 0.3)
            {
                Log.Line("checking somersult backwards looking left");
                if (!canAttackAgain) return;
                sumersoltright = true; RequestMove(Move.jumpsomersault, Sumersolt(1)); return;
            }
        }
        // 17, 18: flying front kick
        if (Has(8) && Math.Abs(H) < 0.2 && V > 0.3 && held && !InState("maetobigeri") && canAttackAgain)
        {
            Log.Line(right ? "checking maetobigeri facing right" : "checking maetobigeri facing left");
            Log.Line("doing maetobigeri facing right");
            // The direction must be stored before StartTechnique: if the flying kick is already
            // current, AnimateMove reads it at once.
            Stop(); sumersoltright = right; StartTechnique(Move.tobigeri, Sumersolt(0)); return;
        }
        // 19 to 22: low front kick (no cooldown)
        if (Has(9) && (held || easy) && V < -0.3 && (H > 0.3 || H < -0.3)
            && !InState("gedan_mae_geri_hold") && !InState("gedanmaegeri"))
        {
            Log.Line(left && H < -0.3 ? "checking low kick facing left" : "checking low kick facing right");
            Stop();
            // The kick goes where the stick points, so the fighter turns when it points behind
            // him. With hard controls the button is needed, because the same diagonals without it
            // belong to the middle punch and the high kick.
            if (right && H < -0.3) Turn();
            else if (left && H > 0.3) Turn();
            RequestMove(Move.lowkick, clip); return;
        }
        // 23, 24: walking
        if (H < -0.1 && Math.Abs(V) < 0.3 && !held)
        {
            // The blocking rule runs even while the switch to walking is still in the queue;
            // velocity is given only once walk is the current move.
            BlockingRuleLeft(x);
            wantedMove = Move.walk;
            if (currentMove == Move.walk) AnimateWalk(LeftV);
            return;
        }
        if (H > 0.1 && Math.Abs(V) < 0.3 && !held)
        {
            BlockingRuleRight(x);
            wantedMove = Move.walk;
            if (currentMove == Move.walk) AnimateWalk(RightV);
            return;
        }
        // 25: rest
        if (Math.Abs(H) < 0.1 && Math.Abs(V) < 0.1)
        {
            rb.Velocity = Vector2.Zero;
            wantedMove = Move.idle;
            if (currentMove == Move.idle) AnimateIdle();
            gm.playerIsBlocking = false;
        }
    }

    /// <summary>
    /// Index 0 is the forward sound, also used by the flying kick, and 1 the backward one. A
    /// missing entry gives null, which RequestMove takes as no sound.
    /// </summary>
    AudioClip Sumersolt(int i) => sumersolt_sound != null && i < sumersolt_sound.Length ? sumersolt_sound[i] : null;

    /// <summary>
    /// Walking left is walking backwards only when the player is left of the opponent and faces
    /// right. With x at -3, dir true and one block left this blocks; with no blocks left the same
    /// step is a plain retreat.
    /// </summary>
    void BlockingRuleLeft(float x)
    {
        bool blocking = x < 0 && dir && restist_blocks_per_attack >= 1;
        if (blocking) Log.Line("walking backwards and blocking!");
        gm.playerIsBlocking = blocking;
        ConsumeBlockedAttack();
    }

    void BlockingRuleRight(float x)
    {
        bool blocking = x > 0 && !dir && restist_blocks_per_attack >= 1;
        if (blocking) Log.Line("walking backwards blocking!");
        gm.playerIsBlocking = blocking;
        ConsumeBlockedAttack();
    }

    /// <summary>
    /// Hit raises playerUnderAttack when an opponent's strike meets the guard. Clearing it here
    /// makes several contacts between two calls cost one block. With two blocks, two such attacks
    /// leave 0, and the refill comes 3 counted seconds after the second.
    /// </summary>
    void ConsumeBlockedAttack()
    {
        if (gm.playerUnderAttack && restist_blocks_per_attack >= 1)
        {
            restist_blocks_per_attack -= 1;
            gm.playerUnderAttack = false;
            block_chain_time = 3;
        }
    }

    bool InState(string tag) => animator.IsTag(tag);

    Renderer2D _drawing;

    void ShowSprite()
    {
        // Looked up once and kept, as this runs in nearly every frame of a bout.
        var r = _drawing ??= GetComponent<Renderer2D>();
        if (r != null && !r.Enabled) r.Enabled = true;
    }

    void Stop()
    {
        MoveToDirection(Vector2.Zero);
        rb.Velocity = Vector2.Zero;
    }

    void Turn()
    {
        Object.Rotate(180, 0);
        dir = !dir;
    }

    /// <summary>
    /// The queue reacts only when wantedMove differs from currentMove, so a repeat of the current
    /// move has to be played here or it would not be seen. last_move is set at the request, because
    /// Hit uses it to look up the points and the name of the technique when a contact scores.
    /// </summary>
    void RequestMove(Move t, AudioClip sound)
    {
        if (sound != null) Game.Audio.PlayClipAtPoint(sound, Object.Position, 1f);
        wantedMove = t;
        gm.last_move = (int)t;
        if (currentMove == t) AnimateMove(t);
    }

    void StartTechnique(Move t, AudioClip sound)
    {
        // Counted from the request, not from the animation: asked for at 10.0 with a rate of 0.9,
        // the next is allowed from 10.9.
        nextAttackTime = Time.Time + attack_rate;
        canAttackAgain = false;
        RequestMove(t, sound);
        // The practice mat counts nothing in the career.
        if (gm is not PracticeManager) CareerService.Of(Game).Technique(MovesEnums.MoveNames.Of(t), scored: false);
    }

    /// <summary>The animation operation of a move value (used when the move is already current).</summary>
    void AnimateMove(Move t)
    {
        switch (t)
        {
            case Move.idle: AnimateIdle(); break;
            case Move.walk: AnimateWalk(dir ? RightV : LeftV); break;
            case Move.jumplow: AnimateJump(); break;
            case Move.ashibarai: AnimateAshibarai(); break;
            case Move.zukijodan: AnimateZukiJodan(); break;
            case Move.zukichudan: AnimateZukiChudan(); break;
            case Move.yokoshudan: AnimateYokoShudan(); break;
            case Move.yokojodan: AnimateYokoJodan(); break;
            case Move.roundhouse: AnimateRoundhouse(); break;
            case Move.lowkick: AnimateGedanMaeGeri(); break;
            // This velocity holds only until the animator is in the somersault state; from then on
            // Tick sets it from sumersoltright.
            case Move.jumpsomersault: AnimateSomersultForward(RightV); break;
            case Move.tobigeri: AnimateMaeTobiGeri(sumersoltright ? RightV : LeftV); break;
        }
    }

    /// <summary>
    /// Sets triggers only and gives no velocity, unlike AnimateMove. A move without a case sets
    /// nothing here, yet Tick still makes it current; the walk buttons have by then set their
    /// trigger themselves.
    /// </summary>
    void SetQueueTrigger(Move t)
    {
        switch (t)
        {
            case Move.jumplow: animator.SetTrigger("jump"); break;
            case Move.idle: animator.SetTrigger("idle"); break;
            case Move.zukijodan: animator.SetTrigger("punch_right"); break;
            case Move.ashibarai: animator.SetTrigger("ashi"); break;
            case Move.yokoshudan: animator.SetTrigger("yoko"); break;
            case Move.zukichudan: animator.SetTrigger("zuki_chudan"); break;
            case Move.yokojodan: animator.SetTrigger("yoko_jodan"); break;
            case Move.roundhouse: animator.SetTrigger("roundhouse"); break;
            case Move.jumpsomersault: animator.SetTrigger("somersult"); break;
            case Move.tobigeri: animator.SetTrigger("mae_tobi_geri"); break;
            case Move.lowkick: animator.SetTrigger("gedan_mae_geri"); break;
            case Move.walk: animator.SetTrigger("right"); break;
            // The bow needs a sequence rather than a bare trigger, because readiness must be
            // reported after it.
            case Move.bow: StartSequence(BowPlayer()); break;
        }
    }

    // ==================================================================================
    // Move actions
    // ==================================================================================

    void MoveToDirection(Vector2 direction) => rb.Velocity = direction * speed;

    static readonly string[] AllTriggers =
        { "bow", "idle", "yoko", "yoko_jodan", "ashi", "punch_right", "zuki_chudan", "right", "gedan_mae_geri", "somersult", "roundhouse", "reset" };

    /// <summary>
    /// Called before a new move starts, so that a trigger still waiting from the last move does not
    /// start that one afterwards.
    /// </summary>
    public void ResetAllStates()
    {
        for (int i = 0; i < AllTriggers.Length; i++) animator.ResetTrigger(AllTriggers[i]);
    }

    /// <summary>Plays a clip on a new audio source of the fighter; the source is removed once it has played.</summary>
    public void StartNewAudioSource(AudioClip clip)
    {
        var s = Object.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = 0.5f;
        s.Play();
        _addedSources.Add(s);
    }

    void RemoveFinishedSources()
    {
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (int i = _addedSources.Count - 1; i >= 0; i--)
        {
            var s = _addedSources[i];
            if (s.IsPlaying) continue;
            _addedSources.RemoveAt(i);
            Destroy(s);
        }
    }

    void AnimateIdle() => animator.SetTrigger("idle");
    void AnimateWalk(Vector2 direction) { MoveToDirection(direction); animator.SetTrigger("right"); }
    void AnimateJump() => animator.SetTrigger("jump");
    void AnimateAshibarai() { rb.Velocity = Vector2.Zero; animator.SetTrigger("ashi"); }
    void AnimateZukiJodan() { Stop(); animator.SetTrigger("punch_right"); }
    void AnimateZukiChudan() { Stop(); animator.SetTrigger("zuki_chudan"); }
    void AnimateYokoShudan() { Stop(); animator.SetTrigger("yoko"); }
    void AnimateYokoJodan() { Stop(); animator.SetTrigger("yoko_jodan"); }
    void AnimateRoundhouse() { Stop(); animator.SetTrigger("roundhouse"); }
    void AnimateGedanMaeGeri() { Stop(); animator.SetTrigger("gedan_mae_geri"); }
    void AnimateSomersultForward(Vector2 direction) { MoveToDirection(direction); animator.SetTrigger("somersult"); }
    void AnimateMaeTobiGeri(Vector2 direction) { MoveToDirection(direction); animator.SetTrigger("mae_tobi_geri"); }

    public void SetActionButton(bool triggered) => actionButton = triggered;

    /// <summary>The pattern of every technique button: release returns to idle, a press during the cooldown does nothing.</summary>
    bool ButtonStart(bool triggered, Action afterCooldownCheck = null)
    {
        // Example: idle is current, a press sets wantedMove to the punch, and the release comes
        // before the queue has started it. Returning here keeps the punch; a release after it
        // became current goes on to the idle branch below.
        if (!triggered && TechniqueQueued)
        {
            // A quick tap: the technique asked for has not started yet; letting go must not undo it.
            return false;
        }
        if (!triggered)
        {
            ResetAllStates();
            wantedMove = Move.idle;
            AnimateIdle();
            return false;
        }
        if (!canAttackAgain) return false;
        afterCooldownCheck?.Invoke();
        return true;
    }

    /// <summary>A technique was asked for and waits in the move queue (it starts within two frames).</summary>
    bool TechniqueQueued => wantedMove != currentMove
        && wantedMove is not (Move.idle or Move.walk or Move.walk_left or Move.walk_right or Move.bow);

    /// <summary>
    /// Takes the facing wanted instead of flipping it, so calling it twice with the same value
    /// turns the fighter at most once.
    /// </summary>
    void Face(bool right)
    {
        if (dir != right) Object.Rotate(180, 0);
        dir = right;
    }

    void ButtonCooldownAndSound()
    {
        nextAttackTime = Time.Time + attack_rate;
        canAttackAgain = false;
        StartNewAudioSource(clip);
    }

    /// <summary>
    /// The callers also set the animation trigger at once. If the move is not yet current, the
    /// queue still clears the triggers in the next frame and sets this one again in the frame
    /// after.
    /// </summary>
    void ButtonMove(Move t)
    {
        wantedMove = t;
        gm.last_move = (int)t;
    }

    public void SetActionZukiRight(bool triggered)
    {
        Log.Line("punch right");
        if (!ButtonStart(triggered)) return;
        Log.Line("punch right2");
        Stop(); Face(true);
        ButtonCooldownAndSound();
        Log.Line("punch right3");
        ButtonMove(Move.zukijodan);
        AnimateZukiJodan();
        Log.Line("punch right4");
    }

    public void SetActionZukiLeft(bool triggered)
    {
        if (!ButtonStart(triggered)) return;
        Stop(); Face(false);
        ButtonCooldownAndSound();
        ButtonMove(Move.zukijodan);
        AnimateZukiJodan();
    }

    public void SetActionGedanRight(bool triggered)
    {
        if (!ButtonStart(triggered)) return;
        Stop();
        ButtonCooldownAndSound();
        Face(true);
        ButtonMove(Move.lowkick);
        AnimateGedanMaeGeri();
    }

    public void SetActionGedanLeft(bool triggered)
    {
        if (!ButtonStart(triggered)) return;
        Stop();
        ButtonCooldownAndSound();
        Face(false);
        ButtonMove(Move.lowkick);
        AnimateGedanMaeGeri();
    }

    /// <summary>
    /// For techniques that keep the present facing. The cooldown check comes first, so a refused
    /// press neither stops the fighter nor makes a sound.
    /// </summary>
    void SimpleButton(bool triggered, string line, Move t, Action animate)
    {
        if (!ButtonStart(triggered)) return;
        if (line != null) Log.Line(line);
        Stop();
        ButtonCooldownAndSound();
        ButtonMove(t);
        animate();
    }

    public void SetActionYokoChudan(bool triggered) => SimpleButton(triggered, "checking yoko jodan right", Move.yokoshudan, AnimateYokoShudan);
    public void SetActionYokoJodan(bool triggered) => SimpleButton(triggered, "checking yoko jodan right", Move.yokojodan, AnimateYokoJodan);
    public void SetActionUshiroMawashi(bool triggered) => SimpleButton(triggered, "checking yoko jodan right", Move.roundhouse, AnimateRoundhouse);
    public void SetActionGyaku(bool triggered) => SimpleButton(triggered, "checking zuki chudan left", Move.zukichudan, AnimateZukiChudan);
    public void SetActionAshibarai(bool triggered) => SimpleButton(triggered, "ashiiiiiiii barai ->", Move.ashibarai, AnimateAshibarai);

    public void SetActionTobiGeri(bool triggered)
    {
        if (!ButtonStart(triggered)) return;
        Log.Line("checking yoko jodan right");
        Stop();
        // Tick steers the flight by this field, so it must match the velocity given below or the
        // fighter would change direction once the kick's state begins.
        sumersoltright = dir;
        ButtonCooldownAndSound();
        ButtonMove(Move.tobigeri);
        AnimateMaeTobiGeri(dir ? RightV : LeftV);
    }

    public void SetActionSomersault(bool triggered)
    {
        if (!ButtonStart(triggered)) return;
        Log.Line("checking yoko jodan right");
        Stop();
        // The button always goes forward; the backward somersault exists only on the stick. It
        // also starts the cooldown, which the stick's somersault does not.
        sumersoltright = dir;
        ButtonCooldownAndSound();
        ButtonMove(Move.jumpsomersault);
        AnimateSomersultForward(dir ? RightV : LeftV);
    }

    public void SetActionJumpUp(bool triggered)
    {
        // Does not use ButtonStart, so letting go is ignored and does not call the fighter back to
        // idle.
        if (!triggered || !canAttackAgain) return;
        rb.Velocity = Vector2.Zero;
        nextAttackTime = Time.Time + attack_rate;
        canAttackAgain = false;
        StartNewAudioSource(clip);
        ButtonMove(Move.jumplow);
        AnimateJump();
    }

    /// <summary>A walk button let go: the fighter stands still and asks for nothing more.</summary>
    void StopWalking()
    {
        rb.Velocity = Vector2.Zero;
        ResetAllStates();
        wantedMove = Move.idle;
        AnimateIdle();
    }

    public void SetActionWalkLeft(bool triggered)
    {
        if (triggered)
        {
            // Acts at once for the press; the flag then lets Tick repeat the walk and test for
            // blocking in later frames.
            wantedMove = Move.walk_left;
            walking_left = true;
            AnimateWalk(LeftV);
        }
        else
        {
            StopWalking();
            walking_left = false;
        }
    }

    public void SetActionWalkRight(bool triggered)
    {
        if (triggered)
        {
            wantedMove = Move.walk_right;
            walking_right = true;
            AnimateWalk(RightV);
        }
        else
        {
            StopWalking();
            // Without this Tick would go on walking after the release, since it looks at the flag
            // and not at wantedMove.
            walking_right = false;
        }
    }
}
