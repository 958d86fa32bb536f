namespace Quorel.Core;

/// <summary>
/// Process-wide hook that turns a text key into a text. Without a resolver, or when the resolver has
/// nothing for a key, the key stands for itself, so the plan model works without any string table.
/// A test holds a resolver of its own in a <see cref="PlanHookScope"/>.
/// </summary>
public static class GameText
{
    private static Func<string, string?>? resolver;

    /// <summary>Only installing the resolver is supported; reading it back is not.</summary>
    public static Func<string, string?>? Resolver
    {
        get => throw new NotSupportedException("GameText.Resolver (get)");
        set
        {
            if (PlanHookScope.Active is { } scope)
            {
                scope.Resolver = value;
            }
            else
            {
                resolver = value;
            }
        }
    }

    public static Func<string, IReadOnlyList<object?>, string>? Formatter
    {
        get => throw new NotSupportedException("GameText.Formatter (get)");
        set => throw new NotSupportedException("GameText.Formatter (set)");
    }

    public static System.Globalization.CultureInfo Culture
    {
        get => throw new NotSupportedException("GameText.Culture (get)");
        set => throw new NotSupportedException("GameText.Culture (set)");
    }

    public static string Get(string key)
    {
        var current = PlanHookScope.Active is { } scope ? scope.Resolver : resolver;
        if (current is null)
        {
            return key;
        }

        return current(key) ?? key;
    }

    public static string Format(string key, params object?[] values) =>
        throw new NotSupportedException("GameText.Format");
}
