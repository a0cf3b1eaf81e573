using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Registers the game's generated resources (sprites, sounds, music) under their resource paths.
/// Each area of the game adds its own registration here.
/// </summary>
public static class GameContent
{
    public static void Register(GameContext game)
    {
        // e.g. SoundBank.Register(game); MusicBank.Register(game); Backgrounds.Register(game);
        SoundBank.Register(game);
        ArtBank.Register(game);
        DrillPictures.Register(game);
    }

    /// <summary>The content folder shipped beside the game's assembly.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content");
}
