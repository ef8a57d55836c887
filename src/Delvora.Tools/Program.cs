using System.CommandLine;
using System.CommandLine.Parsing;

namespace Delvora.Tools;

/// <summary>The tools' entry point: one subcommand per tool, each in its own file.</summary>
public static class Program
{
    /// <summary>The exit code of a mistake on the command line.</summary>
    public const int BadCommandLine = 2;

    public static int Main(string[] args)
    {
        var parsed = BuildRoot().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{Describe(parsed.Errors[0])} (see --help)");
            return BadCommandLine;
        }
        return parsed.Invoke();
    }

    public static RootCommand BuildRoot()
    {
        var root = new RootCommand("Delvora command-line tools");
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(SpriteSheetCommand.Create());
        root.Subcommands.Add(CaveCommand.Create());
        root.Subcommands.Add(SolveSweepCommand.Create());
        root.Subcommands.Add(RoomsCheckCommand.Create());
        root.Subcommands.Add(CaveStatsCommand.Create());
        root.Subcommands.Add(RenderSoundCommand.Create());
        root.Subcommands.Add(ReplayCommand.Create());
        root.Subcommands.Add(OnlineCommand.Create());
        return root;
    }

    /// <summary>A parse error in words a user reads: a value of the wrong kind names the option and the kind, not a .NET type.</summary>
    public static string Describe(ParseError error)
    {
        var (name, valueType, tokens) = error.SymbolResult switch
        {
            OptionResult o => (o.Option.Name, o.Option.ValueType, o.Tokens),
            ArgumentResult { Parent: OptionResult o } a => (o.Option.Name, a.Argument.ValueType, a.Tokens),
            _ => ("", typeof(string), (IReadOnlyList<Token>)[]),
        };
        if (tokens.Count > 0)
        {
            var type = Nullable.GetUnderlyingType(valueType) ?? valueType;
            string kind = type == typeof(int) || type == typeof(long) ? "a whole number"
                : type == typeof(float) || type == typeof(double) ? "a number"
                : type == typeof(bool) ? "true or false"
                : "";
            if (kind.Length > 0)
                return $"{name}: \"{string.Join(" ", tokens.Select(t => t.Value))}\" is not {kind}";
        }
        return error.Message;
    }
}
