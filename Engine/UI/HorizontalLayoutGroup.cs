namespace Engine;

/// <summary>Lays its children out left to right (see <see cref="LayoutGroup"/>).</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
