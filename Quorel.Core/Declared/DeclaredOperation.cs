namespace Quorel.Core;

/// <summary>
/// The failure raised by the declared operations of the plan model that the game does not provide.
/// The message names the operation so a stray call is easy to trace.
/// </summary>
internal static class DeclaredOperation
{
    internal static NotSupportedException NotProvided(string operation) =>
        new($"{operation} is not provided.");
}
