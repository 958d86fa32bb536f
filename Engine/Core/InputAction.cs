namespace Engine;

/// <summary>One input action as the scene data carries it. Inert, like <see cref="InputActionSet"/>.</summary>
public sealed class InputAction : Asset
{
    public string actionName = "";
    public List<string> bindings = new();
}
