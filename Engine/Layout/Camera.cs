namespace Engine;

/// <summary>An inert camera: screen canvases need none. Carried only because scene data names it.</summary>
public sealed class Camera : Behaviour
{
    public Color backgroundColor = new(0, 0, 0, 1);
}
