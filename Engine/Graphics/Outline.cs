/*
 * Bakes an outline into the mesh of the graphic on the same node. Setters and enable or disable
 * only mark that graphic dirty; its next UpdateMeshIfNeeded refills the mesh and calls ModifyMesh,
 * so copies never pile up across rebuilds.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the graphic's mesh four more times under it, shifted by ±distance on both axes in the outline
/// colour, which is used as given (not multiplied by the graphic's own alpha).
/// </summary>
public class Outline : Behaviour, IMeshModifier
{
    [Stored] private Color effectColor = new(0f, 0f, 0f, 0.5f);
    [Stored] private Vector2 effectDistance = new(1f, -1f);

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            if (effectColor == value)
            {
                return;
            }

            effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            if (effectDistance == value)
            {
                return;
            }

            effectDistance = value;
            Refresh();
        }
    }

    public virtual void ModifyMesh(MeshBuilder mesh)
    {
        // Taken before appending, since each AppendCopy raises the mesh's counts; all four copies
        // must read only the original range.
        var vertices = mesh.VertexCount;
        var indices = mesh.IndexCount;
        if (vertices == 0)
        {
            return;
        }

        var c = MeshBuilder.ToColor32(effectColor);
        float dx = effectDistance.X, dy = effectDistance.Y;
        mesh.AppendCopy(0, vertices, 0, indices, new Vector2(dx, dy), c);
        mesh.AppendCopy(0, vertices, 0, indices, new Vector2(dx, -dy), c);
        mesh.AppendCopy(0, vertices, 0, indices, new Vector2(-dx, dy), c);
        mesh.AppendCopy(0, vertices, 0, indices, new Vector2(-dx, -dy), c);
        // Triangles later in the index list cover earlier ones, so the original must come last: a
        // quad (4 vertices, 6 indices) grows to 20 and 30, then its own vertices move to 16–19.
        mesh.MoveTailToFront(vertices, indices);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A rebuild skips disabled modifiers, but the copies already baked in stay until one
        // happens.
        Refresh();
    }

    private void Refresh()
    {
        var graphic = Node.GetComponent<Graphic>();
        if (graphic.Alive())
        {
            graphic.SetVerticesDirty();
        }
    }
}
