using System.Text.Json;

namespace Delvora.Server.Api;

/// <summary>What the service accepts from outside; anything else is refused before it reaches the database.</summary>
public static class Validation
{
    public const int MaxNameLength = 16;
    public const int MinSecretLength = 32;
    public const int MaxSecretLength = 128;
    public const int MaxIdLength = 64;

    /// <summary>Identifiers (saved-game names, boards, achievements): letters, digits, '_' and '-'.</summary>
    public static bool IsIdentifier(string? s) =>
        s is { Length: > 0 and <= MaxIdLength } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Device secrets are made by the game: 32 to 128 characters of base64url or hex.</summary>
    public static bool IsDeviceSecret(string? s) =>
        s is { Length: >= MinSecretLength and <= MaxSecretLength } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>A UTC date as yyyy-MM-dd; null for anything else.</summary>
    public static DateOnly? Day(string? s) =>
        s is { Length: 10 } && DateOnly.TryParseExact(s, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var day) ? day : null;

    /// <summary>
    /// A player name as the name scene takes it: trimmed, 1 to 16 characters, each a printable
    /// ASCII character. Returns the trimmed name, or null when it cannot be a name.
    /// </summary>
    public static string? PlayerName(string? s)
    {
        string trimmed = (s ?? "").Trim();
        if (trimmed.Length is 0 or > MaxNameLength)
            return null;
        return trimmed.All(c => c is >= ' ' and <= '~') ? trimmed : null;
    }
}

/// <summary>Reads a JSON body with a size limit of its own, so a large body is refused before it is buffered.</summary>
public static class BoundedBody
{
    public const int SmallLimit = 4 * 1024;

    static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    public sealed record Result<T>(T? Value, IResult? Refusal);

    public static async Task<Result<T>> ReadAsync<T>(HttpRequest request, int limit) where T : class
    {
        if (request.ContentLength > limit)
            return new(null, TooLarge(limit));
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return new(null, Results.Problem("the body must be JSON (application/json)", statusCode: StatusCodes.Status415UnsupportedMediaType));
        // The server reads ahead of this loop: its own limit must be this route's, or a body sent
        // without a length (chunked) runs into the server-wide limit first and fails the request.
        if (request.HttpContext.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit;
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit)
                    return new(null, TooLarge(limit));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new(null, TooLarge(limit));
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Options);
            return value == null ? new(null, Bad("the body is empty")) : new(value, null);
        }
        catch (JsonException)
        {
            return new(null, Bad("the body is not the JSON this request takes"));
        }
    }

    public static IResult Bad(string detail) => Results.Problem(detail, statusCode: StatusCodes.Status400BadRequest);

    static IResult TooLarge(int limit) =>
        Results.Problem($"the body is larger than {limit} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);
}
