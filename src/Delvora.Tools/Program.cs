using System.CommandLine;

namespace Delvora.Tools;

/// <summary>The tools' entry point: one subcommand per tool, each in its own file.</summary>
public static class Program
{
    public static int Main(string[] args) => BuildRoot().Parse(args).Invoke();

    public static RootCommand BuildRoot()
    {
        var root = new RootCommand("Delvora command-line tools");
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(SpriteSheetCommand.Create());
        root.Subcommands.Add(CaveCommand.Create());
        root.Subcommands.Add(RenderSoundCommand.Create());
        root.Subcommands.Add(ReplayCommand.Create());
        return root;
    }
}
