/*
 * Passes the two paths to TableWriter.WriteFile and turns the outcome into an exit code: 0 when
 * written, 1 when the rows or the file access fail, 2 for a wrong argument count.
 */
namespace QZTools.ConfigTableWriter;

/// <summary>The command line: ConfigTableWriter &lt;rows.json&gt; &lt;table.bytes&gt;.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ConfigTableWriter <rows.json> <table.bytes>");
            return 2;
        }

        try
        {
            TableWriter.WriteFile(args[0], args[1]);
            return 0;
        }
        catch (Exception e) when (e is ConfigTableWriteException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(args[0] + ": " + e.Message);
            return 1;
        }
    }
}
