namespace Quorel.Core;

/// <summary>
/// The plan model's two hooks, the text resolver of <see cref="GameText"/> and the warning sink of
/// <see cref="PlanLog"/>, for one flow of work (a test and the tasks it starts) in place of the process-wide
/// ones, so tests that install different ones can run side by side. While a scope is open, installing a
/// resolver or a sink changes the scope's. The game never opens one.
/// </summary>
internal sealed class PlanHookScope : IDisposable
{
    private static readonly AsyncLocal<PlanHookScope?> Current = new();

    private readonly PlanHookScope? outer;

    private PlanHookScope(PlanHookScope? outer) => this.outer = outer;

    /// <summary>The innermost scope open on this flow, or null (the process-wide hooks hold).</summary>
    internal static PlanHookScope? Active => Current.Value;

    /// <summary>None at first: keys stand for themselves, as in a process that never installed one.</summary>
    internal Func<string, string?>? Resolver { get; set; }

    /// <summary>None at first: warnings go to standard error, as in a process that never installed one.</summary>
    internal Action<string>? Sink { get; set; }

    /// <summary>Opens a scope on the current flow; disposing it restores the one it was opened in.</summary>
    internal static PlanHookScope Open()
    {
        var scope = new PlanHookScope(Current.Value);
        Current.Value = scope;
        return scope;
    }

    public void Dispose()
    {
        if (Current.Value == this)
        {
            Current.Value = outer;
        }
    }
}
