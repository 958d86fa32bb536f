using ReviewResult = Quorel.Game.OriginalOfficePhone.ReviewResult;

namespace Quorel.Game;

/// <summary>
/// The open project as the shell last told the phone, plus what the phone learnt itself (a passing review
/// approves it at once). The chat, the brief's button and the profile read it; only the phone's driving
/// operations and a sent design change it.
/// </summary>
internal sealed class PhoneProject
{
    internal string? Id { get; set; }

    internal string? Title { get; set; }

    internal bool Accepted { get; set; }

    internal bool Approved { get; set; }

    internal bool HasNext { get; set; }

    internal bool Replaying { get; set; }

    /// <summary>Whether the shell lets the player ask for the next project now.</summary>
    internal bool NextAvailable { get; set; } = true;

    /// <summary>The supervisor's last review, sent in this session or restored by the shell.</summary>
    internal ReviewResult? LastReview { get; set; }

    internal bool HasProject => !string.IsNullOrEmpty(Id);

    internal bool CanSend => Accepted && !Approved;

    internal bool CanRequestNext => Approved && HasNext && NextAvailable;

    internal void Reset()
    {
        Id = null;
        Title = null;
        LastReview = null;
        Accepted = Approved = HasNext = Replaying = false;
        NextAvailable = true;
    }
}
