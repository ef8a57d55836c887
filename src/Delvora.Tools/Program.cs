using System.CommandLine;

namespace Delvora.Tools;

/// <summary>The tools' entry point: one subcommand per tool, each in its own file.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Delvora command-line tools");
        root.Subcommands.Add(SpriteSheetCommand.Create());
        return root.Parse(args).Invoke();
    }
}
