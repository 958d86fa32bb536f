namespace Quorel.Core;

/// <summary>
/// The outcome of one plan check: every issue sentence in the order the rules found them (valid when
/// there is none; help shows the first), the first player-facing review sentence with its key and room,
/// the keys of layout-wide issues and one review per room.
/// </summary>
public sealed class ValidationResult
{
    public const string ReviewConfigKey = "ui.review_config";
    public const string ReviewBlankKey = "ui.review_blank";
    public const string ReviewMissingKey = "ui.review_missing";
    public const string ReviewRoomKey = "ui.review_room";
    public const string ReviewDisconnectedKey = "ui.review_disconnected";
    public const string ReviewEntryUnreachableKey = "ui.review_entry_unreachable";
    public const string ReviewHouseDoorsKey = "ui.review_house_doors";
    public const string ReviewHouseWindowsKey = "ui.review_house_windows";
    public const string ReviewHouseEntrancesKey = "ui.review_house_entrances";
    public const string ReviewHouseOpenPassagesKey = "ui.review_house_open_passages";

    public const string RoomIssueFeedbackSuffix = "不符合需求，请仔细阅读需求文档。";

    private readonly List<string> issues = new();
    private readonly List<string> layoutReviewKeys = new();
    private readonly List<RoomReview> roomReviews = new();

    public List<string> Issues => issues;

    /// <summary>The first player-facing sentence of the review; null until a rule sets it.</summary>
    public string? ReviewFeedback { get; set; }

    /// <summary>Text key of the review that goes with <see cref="ReviewFeedback"/>.</summary>
    public string? ReviewKey { get; set; }

    /// <summary>Id of the room <see cref="ReviewFeedback"/> names; -1 for none.</summary>
    public int ReviewRoomId { get; set; } = -1;

    /// <summary>Review keys of layout-wide issues, each once, in order of first use.</summary>
    public List<string> LayoutReviewKeys => layoutReviewKeys;

    /// <summary>At most one review per room; the validator sorts them into the level's room order.</summary>
    public List<RoomReview> RoomReviews => roomReviews;

    public bool IsValid => issues.Count == 0;

    /// <summary>An issue of one room (which may be absent): recorded as its review, and as the feedback when none is set yet.</summary>
    public void AddRoomIssue(RoomRequirement? room, string issue)
    {
        issues.Add(issue);
        RecordRoomReview(room, ReviewRoomKey);
        if (room is not null && ReviewFeedback is null)
        {
            ReviewFeedback = room.displayName + RoomIssueFeedbackSuffix;
            ReviewKey = ReviewRoomKey;
            ReviewRoomId = room.id;
        }
    }

    /// <summary>
    /// The first review of a room stays, except that the missing-room key replaces whatever the room had.
    /// </summary>
    public void RecordRoomReview(RoomRequirement? room, string key)
    {
        if (room is null)
        {
            return;
        }

        foreach (var review in roomReviews)
        {
            if (review.roomId != room.id)
            {
                continue;
            }

            if (string.Equals(key, ReviewMissingKey, StringComparison.Ordinal))
            {
                review.textKey = key;
            }

            return;
        }

        roomReviews.Add(new RoomReview { roomId = room.id, textKey = key });
    }

    public void AddLayoutIssue(string issue, string reviewKey)
    {
        issues.Add(issue);
        foreach (var existing in layoutReviewKeys)
        {
            if (string.Equals(existing, reviewKey, StringComparison.Ordinal))
            {
                return;
            }
        }

        layoutReviewKeys.Add(reviewKey);
    }
}
