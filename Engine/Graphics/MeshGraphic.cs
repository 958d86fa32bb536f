namespace Engine;

/// <summary>
/// A graphic that draws a mesh of its own making: override <see cref="OnPopulateMesh"/> and call
/// <see cref="Graphic.SetVerticesDirty"/> whenever what it shows changes. Nothing is textured.
/// </summary>
public class MeshGraphic : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
    }
}
