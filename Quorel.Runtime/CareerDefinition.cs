using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>Career asset: the career stages in display order (resource "VellixCareer").</summary>
public class CareerDefinition : Asset
{
    public List<CareerStage>? stages;
}
