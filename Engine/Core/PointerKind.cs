using System.Text;

namespace Engine;

public enum PointerKind
{
    Mouse,
    Touch,
}
