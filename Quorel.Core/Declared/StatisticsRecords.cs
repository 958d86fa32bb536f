/*
 * Declares platform statistics, the backend interface they would be sent through and an upload
 * queue. The interface has no implementation here, and the methods, computed properties and
 * constructors of the classes throw through NotProvided. As the constructors of VellixStatistic
 * and VellixStatisticsSync throw too, no queue ever holds a backend or values, and no backend call
 * is made from here.
 */
using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// Platform statistics with a queued upload. Nothing in the game reads statistics; these carry their
// data only and every operation refuses.

/// <summary>One platform statistic.</summary>
public class VellixStatistic
{
    public readonly string? Name;
    public readonly string? DisplayName;
    public readonly string? CompletionStat;
    public readonly int Maximum;

    /// <summary>
    /// Throws before the readonly fields are assigned, and no other code could assign them later.
    /// </summary>
    public VellixStatistic(string name, string displayName, int maximum, string completionStat) =>
        throw NotProvided("VellixStatistic constructor");
}

/// <summary>A platform statistics service.</summary>
public interface IVellixStatisticsBackend
{
    /// <summary>
    /// An implementation must assign value on every normal return, even when it returns false,
    /// because it is an out parameter.
    /// </summary>
    bool GetStat(string name, out int value);

    bool SetStat(string name, int value);

    bool StoreStats();
}

/// <summary>The statistics the game would report and how they are named.</summary>
public static class VellixStatistics
{
    public static string LevelId(int number) => throw NotProvided("VellixStatistics.LevelId");

    public static string LevelStat(int number, string suffix) => throw NotProvided("VellixStatistics.LevelStat");

    public static string TutorialStat(int number, string suffix) => throw NotProvided("VellixStatistics.TutorialStat");

    /// <summary>
    /// A plain getter and not an iterator, so the exception comes when the property is read, before
    /// a foreach takes its first element.
    /// </summary>
    public static IEnumerable<VellixStatistic> Definitions => throw NotProvided("VellixStatistics.Definitions");

    /// <summary>
    /// Throws before touching the save, so its steamUserId keeps the value it had.
    /// </summary>
    public static bool BindAccount(VellixSaveData save, string steamUserId) => throw NotProvided("VellixStatistics.BindAccount");

    public static Dictionary<string, int> Capture(VellixSaveData save) => throw NotProvided("VellixStatistics.Capture");
}

/// <summary>Queues statistic values and uploads them to the backend in the background of the frame loop.</summary>
public class VellixStatisticsSync
{
#pragma warning disable CS0169, CS0649
    private readonly IVellixStatisticsBackend? backend;
    private readonly Dictionary<string, VellixStatistic>? definitions;
    private readonly List<VellixStatistic>? orderedDefinitions;
    private readonly Dictionary<string, int>? desired;
    private readonly Dictionary<string, int>? confirmed;
    private readonly Dictionary<string, int>? staged;
    private readonly Dictionary<string, bool>? firstScoreAllowed;
    private readonly HashSet<string>? firstScoreQueued;
    /// <summary>
    /// Not readonly, unlike the collections above, so this reference and the two times below could
    /// be replaced after construction.
    /// </summary>
    private Dictionary<string, int>? submitted;
    private double nextAttempt;
    private double nextStore;
#pragma warning restore CS0169, CS0649
    /// <summary>
    /// A public delegate field and not an event, so outside code could overwrite handlers with = as
    /// well as add them with +=. It is null while nothing is attached.
    /// </summary>
    public Action<string>? ConfigurationError;

    public VellixStatisticsSync(IVellixStatisticsBackend backend, double now) =>
        throw NotProvided("VellixStatisticsSync constructor");

    /// <summary>
    /// Throws instead of answering false, so it cannot be polled to learn that the queue is idle;
    /// the same holds for HasPending.
    /// </summary>
    public bool InFlight => throw NotProvided("VellixStatisticsSync.InFlight");

    public bool HasPending => throw NotProvided("VellixStatisticsSync.HasPending");

    public void Queue(IReadOnlyDictionary<string, int> values, double now) => throw NotProvided("VellixStatisticsSync.Queue");

    public void Pump(double now, bool flush) => throw NotProvided("VellixStatisticsSync.Pump");

    public void Stored(bool success, bool invalidParameter) => throw NotProvided("VellixStatisticsSync.Stored");
}
