using Engine;

namespace Quorel;

/// <summary>
/// Marker on a node of the interface layout template. The game finds nodes by <see cref="key"/>
/// (see <see cref="VellixLayoutLookup"/>), never by their names, so a node may be renamed freely.
/// </summary>
public class VellixUILayoutElement : Behaviour
{
    public string? key;
    public bool position;
    public bool size;
    public bool transformPose;
    public bool appearance;
    public bool overrideColor;
    public bool overrideFont;
    public Color initialColor;
    public bool initialImageEnabled;
}
