namespace MovesEnums;

/// <summary>
/// The player's move values: what the player controller asks its move queue for, and what it writes
/// into the match controller's <c>last_move</c>. A technique's value is its slot (0..9) except the
/// jump, -2, which matches no slot and so earns no bout points.
/// </summary>
public enum MovesEnum
{
    idle = -1,
    walk = 10,
    ashibarai = 1,
    jumplow = -2,
    zukichudan = 4,
    yokojodan = 5,
    roundhouse = 6,
    jumpsomersault = 7,
    tobigeri = 8,
    lowkick = 9,
    zukijodan = 0,
    yokoshudan = 3,
    bow = 11,
    walk_left = 12,
    walk_right = 13,
}

/// <summary>The names of the move values, made once: a move named in play (the career counts techniques by name) is not boxed each time.</summary>
public static class MoveNames
{
    const int First = -2, Count = 16;
    static readonly string[] Names = Make();

    static string[] Make()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = ((MovesEnum)(i + First)).ToString();
        return names;
    }

    /// <summary>Makes the names now (a scene's set-up calls it, so the first technique makes nothing).</summary>
    public static void Prepare() => _ = Names.Length;

    public static string Of(MovesEnum move)
    {
        int i = (int)move - First;
        return (uint)i < (uint)Names.Length ? Names[i] : move.ToString();
    }
}
