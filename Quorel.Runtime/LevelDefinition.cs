using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>
/// Level asset: one level of the game, as authored. The game only reads <see cref="data"/>. Authored
/// from the create entry "Level"; a new one is named "NewHouse".
/// </summary>
public class LevelDefinition : Asset
{
    public LevelData? data;
}
