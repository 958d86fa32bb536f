namespace Engine;

/// <summary>
/// An input-action asset as the scene data carries it: named action maps, each with named actions and
/// their binding paths. Inert: the game reads the keyboard through <see cref="Input"/>, and nothing
/// evaluates these bindings; the asset only keeps its authored data.
/// </summary>
public sealed class InputActionSet : Asset
{
    public List<ActionMap> maps = new();

    public sealed class ActionMap
    {
        public string name = "";
        public List<ActionEntry> actions = new();
    }

    public sealed class ActionEntry
    {
        public string name = "";
        public List<string> bindings = new();
    }
}
