namespace Engine;

/// <summary>Lays its children out top to bottom (see <see cref="LayoutGroup"/>).</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
