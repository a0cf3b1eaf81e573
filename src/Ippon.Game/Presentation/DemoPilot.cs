using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Plays the player's fighter on its own, through the same on-screen joystick and action button a
/// player uses: closes the distance, steps back to block, and throws the techniques it has. Used by
/// the attract mode, the benchmarks and long unattended runs. Its decisions come from its own
/// seeded source, so a piloted run repeats exactly.
/// </summary>
public sealed class DemoPilot : Component
{
    /// <summary>Stick directions (H, V) and whether the action button is held, per technique slot.</summary>
    static readonly (int Slot, float H, float V, bool Action)[] Techniques =
    {
        (0, 0.8f, 0.8f, false),   // head punch
        (1, 0f, -1f, false),      // foot sweep
        (2, 0f, 1f, false),       // low jump
        (3, 1f, 0f, true),        // side kick
        (4, -0.8f, -0.8f, false), // middle punch (hard controls)
        (5, 0.8f, -0.8f, false),  // high side kick (hard controls)
        (6, -1f, 0f, true),       // roundhouse
        (8, 0f, 1f, true),        // flying front kick
        (9, 0.8f, -0.8f, true),   // low kick
    };

    /// <summary>The fighter it plays (set by the fighter's builder); found by name when not set.</summary>
    public JoystickPlayer player;

    GameRandom _random;
    SceneObject _player;
    GameManager _gm;
    Vector2 _axes;
    bool _action;
    float _holdUntil, _nextDecision;
    int _seed = 1;

    /// <summary>The pilot's own seed (default: the game's seed).</summary>
    public int Seed { get => _seed; set { _seed = value; _random = new GameRandom(value); } }
    public long Decisions { get; private set; }

    protected override void Begin()
    {
        _random ??= new GameRandom(Game.Random.Seed);
        _player = player != null ? player.Object : FindObject("Player");
        _gm = player?.gm ?? FindComponent<GameManager>();
    }

    OnScreenJoystick ActiveStick()
    {
        var order = Scene.Order;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is OnScreenJoystick j && j.IsActiveAndEnabled) return j;
        return null;
    }

    Button ActionButton()
    {
        var order = Scene.Order;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is Button b && b.HoldAction == "action" && b.IsActiveAndEnabled) return b;
        return null;
    }

    // Decided in LateTick: the fighter reads the controls in the next frame's Tick, as a player's input.
    protected override void LateTick()
    {
        var stick = ActiveStick();
        if (stick == null || _player == null || _gm == null) return;
        float now = Time.Time;
        if (now >= _holdUntil && (_axes != Vector2.Zero || _action))
        {
            // Let go between techniques, so the next one is a fresh press.
            _axes = Vector2.Zero; _action = false;
            _nextDecision = now + _random.Range(0.08f, 0.25f);
        }
        else if (now >= _nextDecision && _axes == Vector2.Zero) Decide(now);
        stick.SetAxes(_axes);
        ActionButton()?.Hold(_action);
    }

    void Decide(float now)
    {
        Decisions++;
        float dx = (_gm.ai_transform != null ? _gm.ai_transform.Position.X : 6f) - _player.Position.X;
        float toward = Math.Sign(dx == 0 ? 1 : dx);
        float distance = Math.Abs(dx);
        int roll = _random.Range(0, 100);
        if (distance > 3.2f || roll < 15)
        {
            _axes = new Vector2(toward, 0); _action = false;
            _holdUntil = now + _random.Range(0.2f, 0.6f);
        }
        else if (roll < 30)
        {
            _axes = new Vector2(-toward, 0); _action = false;                    // walk back: block
            _holdUntil = now + _random.Range(0.2f, 0.5f);
        }
        else
        {
            var unlocked = _gm.playerMoves;
            for (int tries = 0; tries < 6; tries++)
            {
                var t = Techniques[_random.Range(0, Techniques.Length)];
                if (unlocked == null || t.Slot >= unlocked.Length || !unlocked[t.Slot]) continue;
                _axes = new Vector2(t.H * toward, t.V);
                _action = t.Action;
                _holdUntil = now + _random.Range(0.05f, 0.15f);
                return;
            }
            _axes = new Vector2(toward, 0);
            _holdUntil = now + 0.2f;
        }
    }
}
