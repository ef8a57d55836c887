/*
 * Turns the command line into either a running server or a printed statistics report. RunAsync
 * picks the command, takes out its own options with TryTake and passes what remains to
 * ServerApp.Build when serving. Serving waits for the database to answer before the app runs,
 * while stats opens the database itself and does not wait. The returned number is the process exit
 * code: 0 for success, 1 for a database that could not be reached or used, 2 for a wrong command
 * line.
 */
using System.Text.Json;
using Delvora.Server;
using Delvora.Server.Data;

return await ServerCommand.RunAsync(args);

/// <summary>The program's entry point, named so the tests' host factory can find it.</summary>
public partial class Program;

namespace Delvora.Server
{
    /// <summary>
    /// delvora-server serve [--urls URL] [--db PATH-OR-CONNECTION-STRING] [--data-dir DIR]
    /// delvora-server stats [--db …] [--data-dir DIR]
    /// With no command it serves.
    /// </summary>
    static class ServerCommand
    {
        const string Usage = """
            usage: delvora-server [serve] [--urls URL] [--db PATH-OR-CONNECTION-STRING] [--data-dir DIR]
                   delvora-server stats [--db PATH-OR-CONNECTION-STRING] [--data-dir DIR]
            --db: a SQLite file path, a SQLite connection string ("Data Source=…") or a PostgreSQL
                  connection string ("Host=…;Database=…" or postgres://…); default: delvora.db in the data directory.
            """;

        public static async Task<int> RunAsync(string[] args)
        {
            // A first argument with a leading dash is an option, so "--db x" alone still serves;
            // rest loses its first element only when that was a command.
            string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
            var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
            // Tested before the command is checked, so an unknown command followed by --help
            // prints the usage and exits with 0.
            if (command is "help" or "--help" || rest.Contains("--help") || rest.Contains("-h"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (command is not ("serve" or "stats"))
            {
                Console.Error.WriteLine($"unknown command \"{command}\"\n{Usage}");
                return 2;
            }
            // Each call shortens rest, so after both only foreign arguments such as --urls are
            // left for the host.
            if (!TryTake(ref rest, "--db", out string? db) || !TryTake(ref rest, "--data-dir", out string? dataDir))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            if (command == "stats")
                return await StatsAsync(db, dataDir);

            var app = ServerApp.Build(rest, db, dataDir);
            // The setting is in seconds, 60 when absent. With 0 the database gets one attempt and
            // no retry.
            var wait = TimeSpan.FromSeconds(app.Configuration.GetValue("Delvora:StartWaitSeconds", 60.0));
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Delvora.Server.Start");
            // Null means the database answered, so the pattern matches only on giving up. Errors
            // that waiting cannot mend are thrown from here instead.
            if (await DatabaseStartWait.WaitAsync(app.Services.GetRequiredService<Database>(), wait, log) is { } reason)
            {
                Console.Error.WriteLine($"delvora-server: {reason}");
                return 1;
            }
            await app.RunAsync();
            return 0;
        }

        static async Task<int> StatsAsync(string? db, string? dataDir)
        {
            using var database = Database.Open(db, ServerApp.DataDirectory(dataDir));
            try
            {
                // Creates or upgrades the tables first, so statistics also work on a new database.
                await Migrations.ApplyAsync(database);
                var stats = await Achievements.StatsAsync(database);
                Console.WriteLine(JsonSerializer.Serialize(stats, new JsonSerializerOptions { WriteIndented = true }));
                return 0;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                // Also reports the InvalidOperationException that ApplyAsync throws for a schema
                // newer than this program.
                Console.Error.WriteLine($"{database.Description}: {e.Message}");
                return 1;
            }
        }

        /// <summary>Removes "--name VALUE" (or "--name=VALUE") from the arguments; false when the value is missing.</summary>
        static bool TryTake(ref string[] args, string name, out string? value)
        {
            // Stays null when the option is absent, which still counts as success.
            value = null;
            var left = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == name)
                {
                    if (i + 1 >= args.Length)
                        return false;
                    // Stepping i past the value keeps it out of the remaining arguments. If the
                    // option is repeated, the last one wins.
                    value = args[++i];
                }
                else if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
                    value = args[i][(name.Length + 1)..];
                else
                    left.Add(args[i]);
            }
            // Reached only on success, so a missing value leaves the caller's array untouched.
            // From "--db=a.db --urls u" the value is "a.db" and "--urls u" remains.
            args = [.. left];
            return true;
        }
    }
}
