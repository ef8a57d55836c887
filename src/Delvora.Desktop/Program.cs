namespace Delvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Delvora");
        return 0;
    }
}
