/*
 * Names the achievements and the leaderboard as string constants, so that callers report progress
 * and scores under one shared spelling. Each value repeats its constant's name, and
 * LocalGameServicesClient uses the id it is given as the key in its dictionaries and in the saved
 * file.
 */
namespace Ippon.Game;

/// <summary>
/// Identifiers of the game-services achievements and of the leaderboard. The local game-services
/// client keeps progress under these names in the data folder.
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// A changed value no longer matches progress already saved under the old key. These are
    /// constants, so an assembly compiled against them also keeps the old text until it is rebuilt.
    /// </summary>
    public const string achievement_karate_kid = "achievement_karate_kid";
    public const string achievement_waza_kohai = "achievement_waza_kohai";
    public const string achievement_waza_sempai = "achievement_waza_sempai";
    public const string achievement_waza_shihan = "achievement_waza_shihan";
    public const string achievement_waza_sensei = "achievement_waza_sensei";
    public const string achievement_yellow_belt = "achievement_yellow_belt";
    public const string achievement_orange_belt = "achievement_orange_belt";
    public const string achievement_green_belt = "achievement_green_belt";
    public const string achievement_blue_belt = "achievement_blue_belt";
    public const string achievement_purple_belt = "achievement_purple_belt";
    public const string achievement_brown_belt = "achievement_brown_belt";
    public const string achievement_black_belt = "achievement_black_belt";
    public const string leaderboard_plumwick_hall_of_fame = "leaderboard_plumwick_hall_of_fame";
    public const string achievement_karate_junior = "achievement_karate_junior";
    public const string achievement_karate_guy = "achievement_karate_guy";
    public const string achievement_karate_sensei = "achievement_karate_sensei";
    public const string achievement_talent = "achievement_talent";
}
