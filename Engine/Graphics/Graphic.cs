using System.Numerics;

namespace Engine;

/// <summary>
/// Something drawn in the node's rectangle: a mesh of coloured vertices built in the rectangle's local
/// space (y-up) and kept until it is marked dirty or the rectangle changes. A graphic is also what
/// pointer hit tests find (<see cref="RaycastTarget"/>).
/// </summary>
public class Graphic : Behaviour
{
    [Stored] private Color color = Color.White;
    [Stored] private bool raycastTarget = true;
    [Stored] private Material? material;
    [Stored] private Vector4 raycastPadding;

    private readonly MeshBuilder mesh = new();
    private bool verticesDirty = true;
    private Rect builtRect;
    private int rebuildCount;
    private Color tint = Color.White;
    internal int RegistrySlot = -1;

    /// <summary>Colour of the graphic; baked into the vertices, so changing it rebuilds the mesh.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
            {
                return;
            }

            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer hit tests can find this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Material to draw with; null (or <see cref="DefaultMaterial"/>) means the default interface material.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// The default interface material, for code that hands it out explicitly. Drawing treats it like no
    /// material: the draw list carries null for it, so such graphics batch with the rest.
    /// </summary>
    public static Material DefaultMaterial { get; } = new() { name = "Default UI Material" };

    /// <summary>The material the draw list carries: null for the default one.</summary>
    internal Material? DrawMaterial => material is null || ReferenceEquals(material, DefaultMaterial) || !material.Alive() ? null : material;

    /// <summary>
    /// Widens (positive) or narrows (negative) the hit area beyond the rectangle, per side:
    /// X left, Y bottom, Z right, W top, in local units.
    /// </summary>
    public Vector4 RaycastPadding
    {
        get => raycastPadding;
        set => raycastPadding = value;
    }

    /// <summary>The texture the mesh samples; none for plain coloured meshes.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>
    /// A colour multiplied into the drawn vertices without rebuilding the mesh (the state tint of
    /// selectables). White by default.
    /// </summary>
    public Color Tint
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>How many times the mesh was built; a mesh is only rebuilt after it was marked dirty.</summary>
    public int MeshRebuildCount => rebuildCount;

    /// <summary>Whether the mesh will be rebuilt before it is next drawn.</summary>
    public bool IsMeshDirty => verticesDirty;

    /// <summary>The mesh as last built (local space of the rectangle).</summary>
    public MeshBuilder Mesh => mesh;

    /// <summary>Asks for a new mesh before the next draw.</summary>
    public void SetVerticesDirty() => verticesDirty = true;

    /// <summary>Something this graphic reports to layout changed.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(Node.Rect);

    /// <summary>New mesh and new layout. Materials and textures need no mark: drawing reads them every frame.</summary>
    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Fills the mesh (given cleared) in the rectangle's local space. The default is one quad over the
    /// rectangle in <see cref="Color"/>.
    /// </summary>
    protected virtual void OnPopulateMesh(MeshBuilder builder)
    {
        var r = Node.Rect.LocalRect;
        builder.AddBox(r.XMin, r.YMin, r.XMax, r.YMax, MeshBuilder.ToColor32(color));
    }

    /// <summary>
    /// Whether a point (local space of the rectangle) that lies in the hit area counts as a hit;
    /// graphics with holes or odd shapes narrow it here.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Builds the mesh now when it is dirty or the rectangle changed since the last build.</summary>
    public void UpdateMeshIfNeeded()
    {
        var rect = Node.Rect.LocalRect;
        if (!verticesDirty && rect == builtRect)
        {
            return;
        }

        verticesDirty = false;
        builtRect = rect;
        mesh.Clear();
        rebuildCount++;
        try
        {
            OnPopulateMesh(mesh);
            var components = Node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IMeshModifier modifier && components[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    modifier.ModifyMesh(mesh);
                }
            }
            ValidateIndices();
        }
        catch
        {
            // A half-built mesh is not drawn; the failure is reported once, until the next mark.
            mesh.Clear();
            throw;
        }
    }

    private void ValidateIndices()
    {
        var count = mesh.VertexCount;
        var indices = mesh.Indices;
        if (indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"The mesh of {GetType().Name} on \"{name}\" ends with a partial triangle.");
        }

        var bad = MeshSpans.FirstOutOfRange(indices, count);
        if (bad >= 0)
        {
            throw new InvalidOperationException(
                $"The mesh of {GetType().Name} on \"{name}\" has a triangle on vertex {indices[bad]} of {count}.");
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UiState.Of(Node.World)?.AddGraphic(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiState.Of(Node.World)?.RemoveGraphic(this);
        SetLayoutDirty();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetVerticesDirty();
    }
}
