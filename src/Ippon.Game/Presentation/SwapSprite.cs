using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Replaces the sprite the animation set this frame by the sprite of the same name from another
/// sheet: an alternative look for the same animation.
/// </summary>
public sealed class SwapSprite : Component
{
    public string SpriteSheetName;
    public string LoadedSpriteSheetName;
    public Dictionary<string, Sprite> spriteSheet = new();
    public SpriteRenderer spriteRenderer;

    protected override void Begin()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        LoadSpriteSheet();
    }

    public void LoadSpriteSheet()
    {
        var sheet = Game.Content.Load<SpriteSheet>(SpriteSheetName);
        spriteSheet = new Dictionary<string, Sprite>();
        if (sheet != null)
            foreach (var s in sheet.Frames) spriteSheet[s.Name] = s;
        LoadedSpriteSheetName = SpriteSheetName;
    }

    protected override void LateTick()
    {
        if (SpriteSheetName != LoadedSpriteSheetName) LoadSpriteSheet();
        if (spriteRenderer?.Sprite == null) return;
        if (spriteSheet.TryGetValue(spriteRenderer.Sprite.Name, out var swapped)) spriteRenderer.Sprite = swapped;
    }
}
