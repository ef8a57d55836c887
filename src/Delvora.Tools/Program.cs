using System.CommandLine;

namespace Delvora.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("delvora-tools: content and save tools for Delvora");
        root.Subcommands.Add(RenderSoundCommand.Create());
        return root.Parse(args).Invoke();
    }
}
