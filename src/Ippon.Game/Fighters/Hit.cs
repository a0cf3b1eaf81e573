using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The hit boxes of a fighter. When another volume enters one of this fighter's volumes, the contact
/// is a score (fist to head; fist or foot to torso; foot to head; foot to leg), a blocked attack (the
/// player walks backwards with blocks left: every contact of either fighter is blocked) or nothing
/// (a "Hand" volume, a punch to a leg). A score freezes the bout, plays the impact, knocks the struck
/// fighter down, credits the bout points of the player's technique and hands the point to the umpire.
/// The first score of a physics step sets the pause, so later contacts of the same step count nothing.
/// </summary>
public class Hit : Component
{
    public AudioClip[] fallSounds = Array.Empty<AudioClip>();
    public AudioClip[] ouchSounds = Array.Empty<AudioClip>();
    public AudioClip[] kiaiSounds = Array.Empty<AudioClip>();
    public Collider2D ColliderFist;
    public Collider2D ColliderFoot;
    public SceneObject hitParticle, powParticle;
    public RichTextLabel pointsText;
    public AudioSource block_sound;
    public int num_kiai_sounds;
    public GameManager gm;

    protected override void Begin()
    {
        block_sound = GetComponent<AudioSource>();
        num_kiai_sounds = kiaiSounds?.Length ?? 0;
        gm = FindComponent<GameManager>();
        _lastMoveLines = LastMoveLines;
    }

    protected override void OnSensorEnter(Collider2D collision)
    {
        Log.Line(LastMoveLine(_lastMoveLines, gm.last_move));
        int points = 0;
        var table = gm.movesPoints;
        if (table != null && gm.last_move >= 0 && gm.last_move < table.Length) points = table[gm.last_move];
        if (gm.gameState == GameManager.GameState.PAUSE) return;

        string other = collision.Object.Name;
        bool fist = ColliderFist != null && ColliderFist.IsTouching(collision);
        bool foot = ColliderFoot != null && ColliderFoot.IsTouching(collision);

        if (gm.playerIsBlocking)
        {
            if (block_sound != null && !block_sound.IsPlaying) block_sound.Play();
            gm.playerUnderAttack = false;
            if (Object.Name != "Player") gm.playerUnderAttack = true;
            // This fighter's fist or foot met the other's body: the strike is seen to stop on the guard.
            if ((fist || foot) && other is "Head" or "Torso" or "Leg" or "Hand")
            {
                var met = (ContactPoint(fist ? ColliderFist : ColliderFoot) + collision.Object.Position) * 0.5f;
                ImpactFeel.Of(this)?.Blocked(collision.Object.GetComponentInParent<Animator>()?.Object, met);
            }
            return;
        }

        int kind = 0;
        if (fist && other == "Head") kind = 1;
        else if ((fist && other == "Torso") || (foot && other == "Torso")) kind = 2;
        else if (foot && other == "Head") kind = 3;
        else if (foot && other == "Leg") kind = 4;
        if (kind == 0) return;

        gm.gameState = GameManager.GameState.PAUSE;
        PlayAtOrigin(fallSounds, 0);
        PlayAtOrigin(ouchSounds, 0);
        PlayAtOrigin(kiaiSounds, Random.Range(0, num_kiai_sounds));

        if (Object.Name == "Player")
        {
            gm.AddGold(points);
            if (gm is not PracticeManager) CareerService.Of(Game).Technique(MovesEnums.MoveNames.Of((MovesEnums.MovesEnum)gm.last_move), scored: true);
            StartSequence(ActivationRoutine(collision.Object.Position, points.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            var opponent = collision.Object.GetComponentInParent<AI>();
            if (opponent != null)
            {
                opponent.StopAllSequences();
                opponent.ResetAllStates();
            }
        }
        else
        {
            if (kind != 2) Log.Line("AI got the point!");
            if (collision.Object.GetComponentInParent<AI>() != null)
            {
                Log.Line("KI hit KI2");
                gm.gameState = GameManager.GameState.FIGHT;
                return;
            }
        }

        var struck = collision.Object.GetComponentInParent<Animator>();
        struck?.SetTrigger("fall");
        ImpactFeel.Of(this)?.Scored(Object, struck?.Object);
        var at = collision.Object.Position;
        if (hitParticle != null) HitEffect.Show(Scene, hitParticle, at);
        if (powParticle != null) HitEffect.Show(Scene, powParticle, at);
        gm.SetUmpirePoints(Object);
    }

    // The log line of every contact, made once for the moves there are (a contact is no moment to build text).
    static readonly string[] LastMoveLines = MakeLastMoveLines(-1, 32);

    static string[] MakeLastMoveLines(int first, int count)
    {
        var lines = new string[count];
        for (int i = 0; i < count; i++) lines[i] = "Last move was:" + (first + i);
        return lines;
    }

    string[] _lastMoveLines;

    static string LastMoveLine(string[] lines, int move) =>
        lines != null && move + 1 >= 0 && move + 1 < lines.Length ? lines[move + 1] : "Last move was:" + move;

    static Vector3 ContactPoint(Collider2D c)
    {
        var p = c.WorldCenter;
        return new Vector3(p.X, p.Y, 0);
    }

    void PlayAtOrigin(AudioClip[] clips, int index)
    {
        if (clips == null || index < 0 || index >= clips.Length || clips[index] == null) return;
        Game.Audio.PlayClipAtPoint(clips[index], Vector3.Zero, 1f);
    }

    // The wait every timed sequence here yields (a wait takes its time when it is yielded, so one object serves them all).
    readonly WaitSeconds _wait = new(0);
    WaitSeconds WaitFor(float seconds) { _wait.Seconds = seconds; return _wait; }

    public IEnumerator ActivationRoutine(Vector3 pos, string text)
    {
        if (pointsText == null) yield break;
        pointsText.Object.SetActive(true);
        pointsText.Text = text;
        pointsText.Object.LocalPosition = new Vector3(pos.X, pos.Y + 1, pos.Z);
        yield return WaitFor(1f);
        pointsText.Object.SetActive(false);
    }
}
