namespace Delvora.Server.Data;

public sealed record SavedGameVersion(string Name, long Version, byte[] Data, DateTimeOffset UpdatedAt);

/// <summary>The outcome of a write: the new version, or the stored one that the write did not replace.</summary>
public sealed record SavedGameWrite(SavedGameVersion? Written, SavedGameVersion? Current, bool LimitReached = false)
{
    public bool Conflict => Written == null && !LimitReached;
}

/// <summary>
/// Named saved games per account, each with a version number that grows by one per write. A
/// write names the version it replaces (0: there is none yet) and succeeds only if that is still
/// the stored one, so a device that has not seen another device's upload cannot overwrite it.
/// </summary>
public sealed class SavedGames(Database database, TimeProvider clock)
{
    public const int MaxBytes = 256 * 1024;
    public const int MaxGamesPerAccount = 16;

    public async Task<SavedGameVersion?> GetAsync(long accountId, string name)
    {
        await using var db = await DbSession.OpenAsync(database);
        return await ReadAsync(db, accountId, name);
    }

    public async Task<SavedGameWrite> PutAsync(long accountId, string name, long baseVersion, byte[] data)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var db = await DbSession.OpenForWriteAsync(database);
        int changed;
        if (baseVersion == 0)
        {
            long count = await db.ScalarAsync("SELECT COUNT(*) FROM saved_games WHERE account_id = @a", ("@a", accountId)) ?? 0;
            if (count >= MaxGamesPerAccount && await ReadAsync(db, accountId, name) == null)
                return new SavedGameWrite(null, null, LimitReached: true);
            changed = await db.ExecuteAsync(
                "INSERT INTO saved_games (account_id, name, version, data, updated_at) VALUES (@a, @n, 1, @d, @t) ON CONFLICT (account_id, name) DO NOTHING",
                ("@a", accountId), ("@n", name), ("@d", data), ("@t", now));
        }
        else
        {
            changed = await db.ExecuteAsync(
                "UPDATE saved_games SET version = version + 1, data = @d, updated_at = @t WHERE account_id = @a AND name = @n AND version = @v",
                ("@a", accountId), ("@n", name), ("@d", data), ("@t", now), ("@v", baseVersion));
        }
        if (changed == 1)
            return new SavedGameWrite(new SavedGameVersion(name, baseVersion + 1, data, DateTimeOffset.FromUnixTimeMilliseconds(now)), null);
        return new SavedGameWrite(null, await ReadAsync(db, accountId, name) ?? new SavedGameVersion(name, 0, [], DateTimeOffset.UnixEpoch));
    }

    static async Task<SavedGameVersion?> ReadAsync(DbSession db, long accountId, string name)
    {
        await using var command = db.Command("SELECT version, data, updated_at FROM saved_games WHERE account_id = @a AND name = @n",
            ("@a", accountId), ("@n", name));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new SavedGameVersion(name, reader.GetInt64(0), (byte[])reader.GetValue(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));
    }
}
