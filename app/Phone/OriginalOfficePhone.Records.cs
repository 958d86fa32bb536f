namespace Quorel.Game;

// What the shell and the phone hand each other: reviews, help answers, archived layouts and project actions.
public sealed partial class OriginalOfficePhone
{
    /// <summary>The supervisor's review of a sent design.</summary>
    public sealed record ReviewResult
    {
        public ReviewResult(bool passed, IReadOnlyList<string>? issues, int? stars, PerfectLayoutInfo? replacement)
        {
            Passed = passed;
            Issues = issues is null ? Array.Empty<string>() : issues.ToArray();
            Stars = stars;
            Replacement = replacement;
        }

        public bool Passed { get; }

        public IReadOnlyList<string> Issues { get; }

        public int? Stars { get; }

        /// <summary>The archived layout the new perfect one may replace, when the project's archive is full.</summary>
        public PerfectLayoutInfo? Replacement { get; }
    }

    /// <summary>The answer to a help request: whether the plan was repaired, and what to tell the player.</summary>
    public sealed record HelpResult
    {
        public HelpResult(bool applied, IReadOnlyList<string>? messages)
        {
            Applied = applied;
            Messages = messages is null ? Array.Empty<string>() : messages.ToArray();
        }

        public bool Applied { get; }

        public IReadOnlyList<string> Messages { get; }
    }

    /// <summary>One archived perfect layout; <see cref="Slot"/> is its position within its project's archive.</summary>
    public sealed record PerfectLayoutInfo(string Id, string ProjectTitle, int Slot, int? Stars);

    /// <summary>What can be done with a listed project.</summary>
    public enum ProjectAction
    {
        None = 0,
        Restart = 1,
        Resume = 2,
        /// <summary>Resume the saved progress, or discard it and restart.</summary>
        ChooseProgress = 3,
    }
}
