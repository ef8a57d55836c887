/*
 * Endpoint filter that resolves the Authorization header to a Caller through Accounts and leaves
 * it in HttpContext.Items, where the rest of the request reads it back with Caller(context). A
 * request whose token is missing or not recognised is answered with 401, and next is not called.
 */
using Delvora.Server.Data;

namespace Delvora.Server.Api;

/// <summary>Lets a request through only with the bearer token of a signed-in device.</summary>
public sealed class RequireToken(Accounts accounts) : IEndpointFilter
{
    const string CallerKey = "delvora.caller";
    const int MaxTokenLength = 128;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (BearerToken(http) is not { } token)
            return Unauthorized();
        var caller = await accounts.AuthenticateAsync(token);
        if (caller == null)
            return Unauthorized();
        http.Items[CallerKey] = caller;
        return await next(context);
    }

    /// <summary>
    /// Depends on InvokeAsync having stored the caller for this same request; where the filter did
    /// not run, this throws rather than returning null.
    /// </summary>
    public static Caller Caller(HttpContext context) =>
        context.Items[CallerKey] as Caller ?? throw new InvalidOperationException("the route has no token check");

    /// <summary>The token of "Authorization: Bearer …"; null when there is none or it cannot be one.</summary>
    public static string? BearerToken(HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal))
            return null;
        string token = header["Bearer ".Length..].Trim();
        // "Bearer " followed by spaces trims to length 0 and gives null; 128 characters pass, 129
        // do not.
        return token.Length is > 0 and <= MaxTokenLength ? token : null;
    }

    public static IResult Unauthorized() =>
        Results.Problem("a valid token is needed: sign in with POST /v1/accounts", statusCode: StatusCodes.Status401Unauthorized);
}
