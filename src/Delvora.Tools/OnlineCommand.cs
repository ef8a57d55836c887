using System.CommandLine;
using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Tools;

/// <summary>
/// Links game installations to one account on a Delvora server, from the data directories the
/// game uses: "online link-code" on the first computer prints a one-time code, "online link CODE"
/// on the second joins it to that account; the game's next start there merges the account's save.
/// </summary>
public static class OnlineCommand
{
    public const int Ok = 0;
    public const int Failed = 1;

    public static Command Create()
    {
        var online = new Command("online", "Link this computer's game to an account on a Delvora server");
        var server = new Option<string>("--server") { Description = "the server's address (http://HOST:PORT)", Required = true, HelpName = "URL" };
        var dataDir = new Option<string?>("--data-dir") { Description = "the game's data directory (default: the game's own)", HelpName = "DIR" };

        var codeCommand = new Command("link-code", "Sign in and print a one-time code (valid 10 minutes) for another computer");
        codeCommand.Options.Add(server);
        codeCommand.Options.Add(dataDir);
        codeCommand.SetAction(result => LinkCode(result.GetValue(server)!, result.GetValue(dataDir), Console.Out, Console.Error));

        var code = new Argument<string>("CODE") { Description = "the code shown on the other computer" };
        var link = new Command("link", "Join this computer to the account that showed CODE");
        link.Arguments.Add(code);
        link.Options.Add(server);
        link.Options.Add(dataDir);
        link.SetAction(result => Link(result.GetValue(server)!, result.GetValue(dataDir), result.GetValue(code)!, Console.Out, Console.Error));

        online.Subcommands.Add(codeCommand);
        online.Subcommands.Add(link);
        return online;
    }

    public static int LinkCode(string server, string? dataDir, TextWriter output, TextWriter errors)
    {
        using var client = Client(server, dataDir, errors);
        if (client == null)
            return Failed;
        if (!Wait<bool>(client, client.Authenticate))
        {
            errors.WriteLine($"could not sign in to {server}");
            return Failed;
        }
        string? code = Wait<string?>(client, client.RequestLinkCode);
        if (code == null)
        {
            errors.WriteLine("the server gave no code");
            return Failed;
        }
        output.WriteLine(code);
        return Ok;
    }

    public static int Link(string server, string? dataDir, string code, TextWriter output, TextWriter errors)
    {
        using var client = Client(server, dataDir, errors);
        if (client == null)
            return Failed;
        if (!Wait<bool>(client, done => client.LinkWithCode(code, done)))
        {
            errors.WriteLine("the code was not accepted (unknown, used or expired)");
            return Failed;
        }
        // Moved from an account of its own: the new account's save has none of this computer's progress, all of it is added at the merge.
        if (client.LinkMovedAccount)
            new Delvora.Game.Progress.SaveStore(DataDirectory.Resolve(dataDir), Delvora.Game.Progress.CatalogueSizes.Default).joinedAnotherAccount();
        output.WriteLine($"linked to account {client.AccountId}; the game's next start merges its save");
        return Ok;
    }

    static HttpOnlineGamesService? Client(string server, string? dataDir, TextWriter errors)
    {
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            errors.WriteLine($"--server: \"{server}\" is not an http:// or https:// address");
            return null;
        }
        var client = new HttpOnlineGamesService(uri, DataDirectory.Resolve(dataDir));
        client.Initialize(new OnlineGamesConfiguration(EnableSavedGames: true));
        return client;
    }

    /// <summary>Delivers the client's replies until the one asked for has come (the client times its own requests out).</summary>
    static T Wait<T>(HttpOnlineGamesService client, Action<Action<T>> request)
    {
        bool done = false;
        T result = default!;
        request(r =>
        {
            result = r;
            done = true;
        });
        while (!done)
        {
            client.Pump();
            Thread.Sleep(5);
        }
        return result;
    }
}
