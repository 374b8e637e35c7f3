namespace Moonlit.Platform;

/// <summary>The keys a game may give a meaning; the window turns its own key codes into these.</summary>
public enum Key { Escape, Left, Right, Up, Down }

/// <summary>
/// What the game's keys press. A key stands for a few elements, named as <see cref="InputSystem.FindTappable"/>
/// takes them; pressing it taps the one of them drawn on top, at its centre, and only when a tap there would
/// reach it, so a key never reaches what a board or a fade covers. The game gives its map at boot.
/// </summary>
public sealed class KeyMap
{
    private readonly Dictionary<Key, string[]> _elements = new();

    /// <summary>Binds the key to these elements (path suffixes); binding a key again replaces its elements.</summary>
    public KeyMap Bind(Key key, params string[] elements)
    {
        if (elements.Any(string.IsNullOrEmpty)) throw new ArgumentException("an element name is empty", nameof(elements));
        _elements[key] = elements.ToArray();
        return this;
    }

    /// <summary>The elements the key stands for; none when it is not bound.</summary>
    public IReadOnlyList<string> ElementsFor(Key key) => _elements.TryGetValue(key, out var e) ? e : Array.Empty<string>();

    public IEnumerable<Key> BoundKeys => _elements.Keys;
}
