namespace QZTools.LocalBackend;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("LocalBackend: not built yet");
        return 2;
    }
}
