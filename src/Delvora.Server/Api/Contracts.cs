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
