namespace Ippon.Engine;

/// <summary>
/// What the player must be told about their files (a restored backup, a fresh start after damage, a
/// save that failed or cannot be made): each notice once per running game, waiting until a screen
/// shows it and the player closes it. The log has the details; a notice is one plain sentence.
/// </summary>
public sealed class PlayerNotices
{
    readonly HashSet<string> _told = new(StringComparer.Ordinal);
    readonly List<string> _pending = new();

    public static PlayerNotices Of(GameContext game)
    {
        var n = game.GetService<PlayerNotices>();
        if (n != null) return n;
        n = new PlayerNotices();
        game.SetService(n);
        // What the saved game's store found when it opened, and what it meets later, is told too.
        if (game.Prefs is FilePreferenceStore store)
        {
            foreach (var text in store.Notices) n.Add(text);
            store.Noticed += text => n.Add(text);
        }
        return n;
    }

    /// <summary>Adds a notice; false when this running game has already told it.</summary>
    public bool Add(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || !_told.Add(text)) return false;
        _pending.Add(text);
        return true;
    }

    /// <summary>The notices not yet closed, oldest first.</summary>
    public IReadOnlyList<string> Pending => _pending;

    /// <summary>The player closed them.</summary>
    public void Dismiss() => _pending.Clear();
}
