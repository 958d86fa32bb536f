using Engine;

namespace Quorel;

/// <summary>
/// Marker on a node of the interface layout template. The game finds nodes by <see cref="key"/>
/// (see <see cref="VellixLayoutLookup"/>), never by their names, so a node may be renamed freely.
/// </summary>
public class VellixUILayoutElement : Behaviour
{
    /// <summary>界面绑定标识；请保留此标识。可以修改对象名称。</summary>
    public string? key;
    public bool position;
    public bool size;
    public bool transformPose;
    public bool appearance;
    public bool overrideColor;
    /// <summary>旧字体样式标记。多语言文字统一由 AutoFontRegister 使用当前语言字体；此标记不覆盖语言字体。</summary>
    public bool overrideFont;
    public Color initialColor;
    public bool initialImageEnabled;
}
