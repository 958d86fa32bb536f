namespace Quorel.Core;

/// <summary>
/// The plan model's only logging hook. It has no engine to log to, so whoever hosts it (the game,
/// a tool, a test) points <see cref="Sink"/> wherever warnings should go; a test holds a sink of its own
/// in a <see cref="PlanHookScope"/>.
/// </summary>
public static class PlanLog
{
    private static Action<string> sink = WriteToStandardError;

    /// <summary>Receives every warning line; defaults to standard error. Setting null restores the default.</summary>
    public static Action<string> Sink
    {
        get => PlanHookScope.Active is { } scope ? scope.Sink ?? WriteToStandardError : sink;
        set
        {
            if (PlanHookScope.Active is { } scope)
            {
                scope.Sink = value;
            }
            else
            {
                sink = value ?? WriteToStandardError;
            }
        }
    }

    public static void Warning(string message)
    {
        try
        {
            Sink(message);
        }
        catch (Exception)
        {
            // A broken sink must never take the plan model down with it.
        }
    }

    private static void WriteToStandardError(string message) => Console.Error.WriteLine(message);
}
