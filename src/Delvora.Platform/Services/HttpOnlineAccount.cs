using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Delvora.Platform.Services;

/// <summary>
/// What this device keeps about its account on one server, in a folder of the data directory
/// named after the server: the device secret (made here on first use, readable by this user
/// only, never logged), the version of each saved game this device last read or wrote, and a
/// write the server refused as stale, which the next open reports as a conflict.
/// </summary>
public sealed class HttpOnlineAccount
{
    public const string FolderName = "online-server";
    const string SecretFile = "device-secret";
    const string SyncFile = "sync.json";

    public HttpOnlineAccount(string dataDirectory, Uri server)
    {
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.GetLeftPart(UriPartial.Path).TrimEnd('/'))))[..16];
        Folder = Path.Combine(dataDirectory, FolderName, key);
    }

    public string Folder { get; }

    /// <summary>The device secret, made on first use: 32 random bytes as base64url.</summary>
    public string DeviceSecret()
    {
        string path = Path.Combine(Folder, SecretFile);
        if (File.Exists(path))
        {
            string kept = File.ReadAllText(path).Trim();
            if (kept.Length >= 32)
                return kept;
            Log.Warn("online service: the device secret file is damaged; this device signs in as a new one");
        }
        string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(path, secret);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return secret;
    }

    /// <summary>The account this device last signed in to, the saved-game versions it has seen, and writes the server refused.</summary>
    public sealed record SyncState
    {
        /// <summary>Null until the first sign-in (and in files written before it was kept).</summary>
        public long? accountId { get; set; }
        public Dictionary<string, long> versions { get; init; } = new(StringComparer.Ordinal);
        public Dictionary<string, PendingWrite> refused { get; init; } = new(StringComparer.Ordinal);
    }

    /// <summary>A write the server refused because another device had written first; kept for the merge.</summary>
    public sealed record PendingWrite(long baseVersion, string data, DateTime refusedUtc);

    public SyncState LoadSync()
    {
        string path = Path.Combine(Folder, SyncFile);
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<SyncState>(File.ReadAllText(path)) ?? new SyncState();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Without it the next write names version 0 and is refused as stale until this device reads again: nothing is lost.
            Log.Warn($"online service: {path} is damaged ({e.Message}); the saved games are read again before the next write");
        }
        return new SyncState();
    }

    public void SaveSync(SyncState state)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(Folder, SyncFile), JsonSerializer.Serialize(state));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"online service: could not keep the saved-game versions: {e.Message}");
        }
    }
}
