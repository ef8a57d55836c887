using System.Threading.RateLimiting;
using Delvora.Server.Data;
using Microsoft.AspNetCore.RateLimiting;

namespace Delvora.Server.Api;

/// <summary>How many requests the service takes, per minute, from one address and from one account.</summary>
public sealed class RateLimitOptions
{
    public int PerAddressPerMinute { get; set; } = 600;
    public int WritesPerAccountPerMinute { get; set; } = 120;
    public int SignInsPerAddressPerMinute { get; set; } = 20;
}

/// <summary>
/// Every request counts against its address; every write with a token also counts against that
/// token's account, so one player cannot flood the boards from many addresses; sign-ins and
/// links have a tighter limit per address, which also bounds guessing of link codes.
/// </summary>
public static class RateLimits
{
    public const string SignInPolicy = "sign-in";

    public static void Add(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RateLimitOptions>(configuration.GetSection("Delvora:RateLimits"));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return ValueTask.CompletedTask;
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    RateLimitPartition.GetFixedWindowLimiter(Address(http), _ => Window(Options(http).PerAddressPerMinute))),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                {
                    if (HttpMethods.IsGet(http.Request.Method) || RequireToken.BearerToken(http) is not { } token)
                        return RateLimitPartition.GetNoLimiter("");
                    // The token's digest names the account's partition: the token itself is kept nowhere.
                    return RateLimitPartition.GetFixedWindowLimiter(Secrets.Hash(token), _ => Window(Options(http).WritesPerAccountPerMinute));
                }));
            limiter.AddPolicy(SignInPolicy, http =>
                RateLimitPartition.GetFixedWindowLimiter(Address(http), _ => Window(Options(http).SignInsPerAddressPerMinute)));
        });
    }

    // Read per request: the settings may come from configuration added after the app was built (tests).
    static RateLimitOptions Options(HttpContext http) =>
        http.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<RateLimitOptions>>().Value;

    static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    static FixedWindowRateLimiterOptions Window(int permits) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };
}
