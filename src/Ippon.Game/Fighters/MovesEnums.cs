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
