using System.Data.Common;

namespace Delvora.Server.Data;

public sealed record SignIn(long AccountId, string Token, bool Created);

public sealed record Caller(long AccountId, long DeviceId);

/// <summary>Accounts, the devices that belong to them, their tokens and one-time link codes.</summary>
public sealed class Accounts(Database database, TimeProvider clock)
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);
    public static readonly TimeSpan LinkCodeLifetime = TimeSpan.FromMinutes(10);

    /// <summary>How long this process believes a token it has checked without asking the database again.</summary>
    public static readonly TimeSpan TokenCheckLifetime = TimeSpan.FromSeconds(30);
    const int MaxCheckedTokens = 100_000;

    // Every write starts with a token check: remembering the answer briefly saves the write path a
    // round trip to the database. Keyed by the token's digest, like the database.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Caller caller, long until)> checkedTokens = new(StringComparer.Ordinal);

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Signs a device in by its secret, creating its account on first use; returns a fresh token.</summary>
    public async Task<SignIn> RegisterOrSignInAsync(string deviceSecret)
    {
        string secretHash = Secrets.Hash(deviceSecret);
        bool created = false;
        Caller? device;
        await using (var db = await DbSession.OpenAsync(database))
            device = await FindDeviceAsync(db, secretHash);
        if (device == null)
        {
            try
            {
                device = await CreateAccountAsync(secretHash);
                created = true;
            }
            catch (DbException)
            {
                // The same device registered at the same moment through another request: use that one.
                await using var db = await DbSession.OpenAsync(database);
                device = await FindDeviceAsync(db, secretHash) ?? throw new InvalidOperationException("device registration failed");
            }
        }
        await using var session = await DbSession.OpenForWriteAsync(database);
        return new SignIn(device.AccountId, await IssueTokenAsync(session, device.DeviceId), created);
    }

    async Task<Caller> CreateAccountAsync(string secretHash)
    {
        await using var db = await DbSession.OpenForWriteAsync(database);
        await db.BeginAsync();
        long account = (await db.ScalarAsync("INSERT INTO accounts (created_at) VALUES (@t) RETURNING id", ("@t", Now)))!.Value;
        long id = (await db.ScalarAsync("INSERT INTO devices (account_id, secret_hash, created_at) VALUES (@a, @s, @t) RETURNING id",
            ("@a", account), ("@s", secretHash), ("@t", Now)))!.Value;
        await db.CommitAsync();
        return new Caller(account, id);
    }

    /// <summary>The caller a token belongs to; null for an unknown or expired token.</summary>
    public async Task<Caller?> AuthenticateAsync(string token)
    {
        string hash = Secrets.Hash(token);
        long now = Now;
        if (checkedTokens.TryGetValue(hash, out var known) && known.until > now)
            return known.caller;
        await using var db = await DbSession.OpenForWriteAsync(database);
        await using var command = db.Command(
            "SELECT d.account_id, d.id, t.expires_at FROM tokens t JOIN devices d ON d.id = t.device_id WHERE t.token_hash = @h AND t.expires_at > @now",
            ("@h", hash), ("@now", now));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            checkedTokens.TryRemove(hash, out _);
            return null;
        }
        var caller = new Caller(reader.GetInt64(0), reader.GetInt64(1));
        if (checkedTokens.Count >= MaxCheckedTokens)
            checkedTokens.Clear();
        checkedTokens[hash] = (caller, Math.Min(reader.GetInt64(2), now + (long)TokenCheckLifetime.TotalMilliseconds));
        return caller;
    }

    /// <summary>A new one-time code that links another device to this account; earlier codes stop working.</summary>
    public async Task<(string code, DateTimeOffset expires)> CreateLinkCodeAsync(long accountId)
    {
        string code = Secrets.NewLinkCode();
        var expires = clock.GetUtcNow() + LinkCodeLifetime;
        await using var db = await DbSession.OpenForWriteAsync(database);
        await db.BeginAsync();
        await db.ExecuteAsync("DELETE FROM link_codes WHERE account_id = @a OR expires_at <= @now", ("@a", accountId), ("@now", Now));
        await db.ExecuteAsync("INSERT INTO link_codes (code_hash, account_id, expires_at) VALUES (@h, @a, @e)",
            ("@h", Secrets.Hash(Secrets.NormalizeLinkCode(code)!)), ("@a", accountId), ("@e", expires.ToUnixTimeMilliseconds()));
        await db.CommitAsync();
        return (code, expires);
    }

    /// <summary>
    /// Uses a link code: the device (new, or moved from the account it had) joins the code's
    /// account and gets a token. Null when the code is unknown, used or expired.
    /// </summary>
    public async Task<SignIn?> LinkAsync(string normalizedCode, string deviceSecret)
    {
        string secretHash = Secrets.Hash(deviceSecret);
        await using var db = await DbSession.OpenForWriteAsync(database);
        await db.BeginAsync();
        // Deleting the code is what uses it: two devices racing for one code cannot both get it.
        long? account = await db.ScalarAsync("DELETE FROM link_codes WHERE code_hash = @h AND expires_at > @now RETURNING account_id",
            ("@h", Secrets.Hash(normalizedCode)), ("@now", Now));
        if (account == null)
            return null;
        var device = await FindDeviceAsync(db, secretHash);
        long deviceId;
        if (device == null)
            deviceId = (await db.ScalarAsync("INSERT INTO devices (account_id, secret_hash, created_at) VALUES (@a, @s, @t) RETURNING id",
                ("@a", account.Value), ("@s", secretHash), ("@t", Now)))!.Value;
        else
        {
            deviceId = device.DeviceId;
            await db.ExecuteAsync("UPDATE devices SET account_id = @a WHERE id = @d", ("@a", account.Value), ("@d", deviceId));
        }
        string token = await IssueTokenAsync(db, deviceId);
        await db.CommitAsync();
        // The device's earlier tokens now act for the new account: this process forgets what it believed.
        foreach (var (hash, known) in checkedTokens)
            if (known.caller.DeviceId == deviceId)
                checkedTokens.TryRemove(hash, out _);
        return new SignIn(account.Value, token, false);
    }

    static async Task<Caller?> FindDeviceAsync(DbSession db, string secretHash)
    {
        await using var command = db.Command("SELECT account_id, id FROM devices WHERE secret_hash = @s", ("@s", secretHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new Caller(reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    async Task<string> IssueTokenAsync(DbSession db, long deviceId)
    {
        string token = Secrets.NewToken();
        await db.ExecuteAsync("DELETE FROM tokens WHERE device_id = @d AND expires_at <= @now", ("@d", deviceId), ("@now", Now));
        await db.ExecuteAsync("INSERT INTO tokens (token_hash, device_id, expires_at) VALUES (@h, @d, @e)",
            ("@h", Secrets.Hash(token)), ("@d", deviceId), ("@e", (clock.GetUtcNow() + TokenLifetime).ToUnixTimeMilliseconds()));
        return token;
    }
}
