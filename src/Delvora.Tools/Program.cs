namespace Delvora.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("delvora-tools");
        return 0;
    }
}
