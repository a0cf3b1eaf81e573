namespace Ippon.Game;

/// <summary>
/// The rewarded-video settings: the game's ID at the video service, the test-mode switch and the
/// placement names the game shows. On the desktop the local video service accepts exactly these.
/// </summary>
public static class AdsSettings
{
    /// <summary>The game's ID (seven digits) at the video service.</summary>
    public const string GameId = "4410817";
    public const bool TestMode = true;

    public const string DefaultPlacement = "Rewarded_Android";
    public const string DailyLoot = "dailyLoot";
    public const string ContinueVideo = "rewardedVideo";
    public const string ContinueVideoShort = "video";

    /// <summary>The technique placements, by technique slot 4 to 9.</summary>
    public static readonly IReadOnlyList<string> MovePlacements = new[] { "move_zuki", "move_yoko", "move_ushiro", "move_sumer", "move_tobi", "move_geri" };

    public static readonly IReadOnlyList<string> Placements = new[]
    {
        DefaultPlacement, DailyLoot, "move_zuki", "move_yoko", "move_ushiro", "move_sumer", "move_tobi", "move_geri", ContinueVideo, ContinueVideoShort,
    };

    /// <summary>The placement of a technique slot's free-video button, or null.</summary>
    public static string MovePlacement(int slot) => slot >= 4 && slot <= 9 ? MovePlacements[slot - 4] : null;

    /// <summary>The technique slot a placement gives, or -1.</summary>
    public static int MoveSlot(string placement)
    {
        for (int i = 0; i < MovePlacements.Count; i++) if (MovePlacements[i] == placement) return i + 4;
        return -1;
    }
}
