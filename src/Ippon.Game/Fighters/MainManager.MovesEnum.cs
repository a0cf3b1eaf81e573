namespace Ippon.Game;

public partial class MainManager
{
    /// <summary>The technique slots in slot order, as the menu's technique shop lists them.</summary>
    public enum MovesEnum
    {
        zukijodan = 0,
        ashibarai = 1,
        jumplow = 2,
        yokochudan = 3,
        zukichudan = 4,
        yokojodan = 5,
        roundhouse = 6,
        jumpsomersault = 7,
        tobigeri = 8,
        lowkick = 9,
    }
}
