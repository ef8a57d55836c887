namespace Delvora.Server.Api;

public sealed record RegisterRequest(string? DeviceSecret);

public sealed record SignInResponse(long AccountId, string Token, bool Created, DateTimeOffset ExpiresAt);

public sealed record LinkCodeResponse(string Code, DateTimeOffset ExpiresAt);

public sealed record LinkRequest(string? Code, string? DeviceSecret);

/// <summary>One version of a saved game; <see cref="Data"/> is the stored bytes in base64.</summary>
public sealed record SavedGameResponse(string Name, long Version, DateTimeOffset UpdatedAt, string Data);

/// <summary>A write: the version it replaces (0 when the game has no saved game of this name yet) and the bytes in base64.</summary>
public sealed record SavedGameWriteRequest(long? BaseVersion, string? Data);

public sealed record SavedGameWritten(string Name, long Version, DateTimeOffset UpdatedAt);

/// <summary>A stale write: the version the caller named, and the stored version with its bytes, for the caller to merge.</summary>
public sealed record SavedGameConflict(string Error, long BaseVersion, SavedGameResponse Current);

public sealed record ScoreRequest(long? Score, string? Name);

public sealed record ScoreResponse(string Board, long Best, long Rank);

public sealed record AchievementRequest(string? Id, double? Progress);

public sealed record HealthResponse(string Status, string Database, int SchemaVersion);

/// <summary>A daily-cave run: the depth reached, the UTC day of the cave (yyyy-MM-dd) and the run's replay file in base64.</summary>
public sealed record DailyScoreRequest(long? Score, string? Name, string? Day, string? Replay);

/// <summary>An account's second run of a day: the first one stands.</summary>
public sealed record DailyConflict(string Error, Data.DailySubmission Submission);

/// <summary>A day's board and, with a token, where the caller's own run of that day stands.</summary>
public sealed record DailyBoardView(string Board, string Day, long Players, IReadOnlyList<Data.BoardEntry> Top, Data.BoardEntry? You,
    IReadOnlyList<Data.BoardEntry> Around, Data.DailySubmission? Submission);
