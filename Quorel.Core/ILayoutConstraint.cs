namespace Quorel.Core;

/// <summary>One plan rule: reads the grid and appends its issues and reviews to the result.</summary>
public interface ILayoutConstraint
{
    void Validate(VellixGrid grid, ValidationResult result);
}
