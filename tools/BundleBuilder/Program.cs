namespace QZTools.BundleBuilder;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("BundleBuilder: not built yet");
        return 2;
    }
}
