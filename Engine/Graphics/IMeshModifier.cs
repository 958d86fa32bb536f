namespace Engine;

/// <summary>A component on a graphic's node that reworks the graphic's mesh after it is built.</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}
