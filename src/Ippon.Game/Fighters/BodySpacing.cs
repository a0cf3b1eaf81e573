using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The fighters' bodies keep them apart: a fighter walking into the other stops at its body and does
/// not push it (each is held back by as much as it moved towards the other this frame), so a blocking
/// player is not walked through. A somersault or a flying kick carries a fighter over the other; once
/// they are both on their feet again they keep to the sides they landed on.
/// </summary>
public sealed class BodySpacing : Component
{
    /// <summary>The least distance between the two fighters' centres, in world units.</summary>
    public float Gap = 0.9f;

    GameManager _gm;
    SceneObject _a, _b;
    float _lastA, _lastB;

    static readonly string[] Airborne = { "somersult", "somersault", "maetobigeri" };

    /// <summary>How many frames held a fighter back (for tests and the practice read-out).</summary>
    public int Corrections { get; private set; }

    protected override void LateTick()
    {
        _gm ??= FindComponent<GameManager>();
        var a = _gm?.player;
        var b = _gm?.ai_transform;
        if (a == null || b == null || !a.ActiveInHierarchy || !b.ActiveInHierarchy)
        {
            _a = _b = null;
            return;
        }
        float xa = a.LocalPosition.X, xb = b.LocalPosition.X;
        bool fresh = a != _a || b != _b;
        _a = a; _b = b;
        float movedA = fresh ? 0 : xa - _lastA, movedB = fresh ? 0 : xb - _lastB;
        if (!InAir(a) && !InAir(b))
        {
            float d = xb - xa;
            float side = d > 0 ? 1 : d < 0 ? -1 : (xa <= 0 ? 1 : -1);
            float overlap = Gap - MathF.Abs(d);
            if (overlap > 0)
            {
                // How much each came towards the other this frame: that one gives the ground back.
                float inA = Math.Max(0, movedA * side), inB = Math.Max(0, -movedB * side);
                float shareA = inA + inB > 1e-6f ? inA / (inA + inB) : 0.5f;
                xa -= side * overlap * shareA;
                xb += side * overlap * (1 - shareA);
                Place(a, xa);
                Place(b, xb);
                Corrections++;
            }
        }
        _lastA = xa; _lastB = xb;
    }

    static bool InAir(SceneObject fighter)
    {
        var anim = fighter.GetComponent<Animator>();
        if (anim == null) return false;
        for (int i = 0; i < Airborne.Length; i++) if (anim.IsTag(Airborne[i])) return true;
        return false;
    }

    static void Place(SceneObject o, float x)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
