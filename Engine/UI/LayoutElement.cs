namespace Engine;

/// <summary>
/// Overrides the layout sizes of its node (a negative value leaves that size to the node's other
/// components), or takes the node out of its parent group's layout altogether.
/// </summary>
public class LayoutElement : Behaviour, ILayoutSource
{
    [Stored] private bool ignoreLayout;
    [Stored] private float minWidth = -1f;
    [Stored] private float minHeight = -1f;
    [Stored] private float preferredWidth = -1f;
    [Stored] private float preferredHeight = -1f;
    [Stored] private float flexibleWidth = -1f;
    [Stored] private float flexibleHeight = -1f;
    [Stored] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void ComputeLayout(int axis)
    {
    }

    public float GetMinSize(int axis) => axis == 0 ? minWidth : minHeight;

    public float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    public float GetFlexibleSize(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    // The rebuild starts at the topmost group above the node (the ones that place it) or at the
    // node itself when a fitter on it reads these sizes.
    private void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(Node.Rect);

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetDirty();
    }
}
