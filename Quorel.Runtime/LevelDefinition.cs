using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>Level asset: one level of the game, as authored. The game only reads <see cref="data"/>.</summary>
public class LevelDefinition : Asset
{
    public LevelData? data;
}

/// <summary>Career asset: the career stages in display order (resource "VellixCareer").</summary>
public class CareerDefinition : Asset
{
    public List<CareerStage>? stages;
}
