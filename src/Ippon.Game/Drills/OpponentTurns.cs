using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Two opponents on the mat take turns: one engages the player while the other keeps its distance and
/// waits, as sparring partners do. The nearer one opens the first exchange; the turn passes to the other
/// with every new exchange, and at once when the player goes for the waiting one (it is then the nearer
/// by a clear margin). The waiting opponent starts no technique and steps back, still facing the player,
/// whenever the player is nearer than <see cref="WaitDistance"/> (never off the mat). The engaged
/// opponent is the match controller's <see cref="GameManager.ai_transform"/>, the one the player's
/// fighter blocks against. With only one opponent on the mat this component does nothing.
/// </summary>
public class OpponentTurns : Component
{
    public AI first, second;
    /// <summary>The waiting opponent keeps at least this far from the player: out of reach of any technique.</summary>
    public float WaitDistance = 3.5f;
    /// <summary>The player must be this much nearer to the waiting opponent to make it take the turn.</summary>
    public float SwitchMargin = 0.8f;
    /// <summary>An opponent that takes the turn waits this long before its first technique.</summary>
    public float EngageDelaySeconds = 0.5f;
    /// <summary>The waiting opponent steps back no farther than this from the mat's centre.</summary>
    public float MatHalfWidth = 7.5f;

    GameManager _gm;
    int _engaged = -1;
    bool _fighting;

    /// <summary>The opponent whose turn it is, or whose turn the next exchange is (null while only one is on the mat).</summary>
    public AI Engaged => _engaged >= 0 && BothOnMat ? Opponent(_engaged) : null;
    /// <summary>The opponent that waits for its turn.</summary>
    public AI Waiting => _engaged >= 0 && BothOnMat ? Opponent(1 - _engaged) : null;
    /// <summary>How often the turn has passed from one opponent to the other.</summary>
    public int TurnsPassed { get; private set; }

    bool BothOnMat => first != null && second != null && first.Object.ActiveInHierarchy && second.Object.ActiveInHierarchy;
    AI Opponent(int i) => i == 0 ? first : second;

    // After the opponents' own Tick and before the next one: the turn holds from the next frame on. The
    // roles of an exchange are given while the opponents still bow or stand on their marks, so that the
    // waiting one never takes a step of its own when the exchange begins.
    protected override void LateTick()
    {
        _gm ??= FindComponent<GameManager>();
        if (_gm?.player == null || !BothOnMat) return;
        float px = _gm.player.Position.X;
        if (_gm.gameState != GameManager.GameState.FIGHT)
        {
            if (_fighting || _engaged < 0)
            {
                int nearer = Distance(first, px) <= Distance(second, px) ? 0 : 1;
                Give(_engaged < 0 ? nearer : 1 - _engaged);
            }
            _fighting = false;
        }
        else if (!_fighting)
        {
            _fighting = true;
            var engaged = Opponent(_engaged);
            engaged.nextAttackTime = Math.Max(engaged.nextAttackTime, Time.Time + EngageDelaySeconds);
        }
        else
        {
            float waiting = Distance(Opponent(1 - _engaged), px);
            if (waiting + SwitchMargin < Distance(Opponent(_engaged), px) && waiting < WaitDistance) Give(1 - _engaged);
        }
        HoldBack(Opponent(1 - _engaged), px);
    }

    static float Distance(AI ai, float px) => MathF.Abs(ai.Object.Position.X - px);

    void Give(int index)
    {
        if (_engaged >= 0 && _engaged != index) TurnsPassed++;
        _engaged = index;
        var engaged = Opponent(index);
        engaged.waitTurnDistance = 0;
        engaged.nextAttackTime = Math.Max(engaged.nextAttackTime, Time.Time + EngageDelaySeconds);
        _gm.ai_transform = engaged.Object;
    }

    void HoldBack(AI waiting, float px)
    {
        float x = waiting.Object.Position.X;
        // At the edge of the mat it stands its ground rather than step off.
        bool atEdge = MathF.Abs(x) >= MatHalfWidth && MathF.Sign(x - px) == MathF.Sign(x);
        waiting.waitTurnDistance = atEdge ? 0.01f : WaitDistance;
        // Its cooldown never runs out while it waits: taking the turn gives it the engage delay.
        waiting.nextAttackTime = Math.Max(waiting.nextAttackTime, Time.Time + EngageDelaySeconds);
    }
}
