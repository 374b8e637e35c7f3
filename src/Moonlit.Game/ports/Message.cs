using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>
/// One named message to the controller under a tag. The tag is looked up at every send, so a controller that is
/// destroyed and made again is found by the next one; a missing receiver is logged and the sender goes on.
/// The ports keep these as fields, which is how a content test finds every message the game's code sends.
/// </summary>
public sealed class Message(string tag, string name)
{
    public string Tag { get; } = tag;
    public string Name { get; } = name;

    public void Send(Scene scene) => scene.Engine.Messages.SendToTag(scene, Tag, Name);

    public override string ToString() => $"{Tag} {Name}";
}

/// <summary>A named message with one argument; the argument's type picks the handler, as in any send.</summary>
public sealed class Message<T>(string tag, string name)
{
    public string Tag { get; } = tag;
    public string Name { get; } = name;

    public void Send(Scene scene, T argument) => scene.Engine.Messages.SendToTag(scene, Tag, Name, argument);

    public override string ToString() => $"{Tag} {Name}({typeof(T).Name})";
}
