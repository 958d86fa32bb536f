namespace Engine;

/// <summary>A group or fitter: registered while live so the layout pass can notice outside changes.</summary>
public abstract class LayoutControllerBehaviour : Behaviour
{
    internal int StoredSignature;

    /// <summary>A digest of what the controller's layout depends on besides explicit dirty marks.</summary>
    internal abstract int LayoutSignature();

    protected void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(Node.Rect);

    protected override void OnEnable()
    {
        base.OnEnable();
        UiState.Of(Node.World)?.LayoutControllers.Add(this);
        StoredSignature = 0;
        SetDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiState.Of(Node.World)?.LayoutControllers.Remove(this);
        SetDirty();
    }

    // A size change needs no callback here: the layout pass compares each controller's signature,
    // which holds its size, so a change from outside is seen in the same frame and the sizes the
    // rebuild itself sets do not trigger a second rebuild.
}
