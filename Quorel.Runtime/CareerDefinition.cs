using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>
/// Career asset: the career stages in display order (resource "VellixCareer"). Authored from the create
/// entry "职业等级配置"; a new one is named "VellixCareer".
/// </summary>
public class CareerDefinition : Asset
{
    public List<CareerStage>? stages;
}
