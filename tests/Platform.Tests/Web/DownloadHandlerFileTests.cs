/*
 * Races twelve file download handlers that all need the same missing folder, and checks that none
 * fails and that each file holds its own byte. Each handler runs on its own thread behind a
 * barrier, and the threads hand exceptions back through an array that is read only after the
 * joins.
 */
using Platform.Web;

namespace Platform.Tests.Web;

public sealed class DownloadHandlerFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qz-handler-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Handlers_that_open_together_in_a_missing_folder_all_open_their_files()
    {
        // Each round starts its handlers at once on a folder none of them has made: the opens that find it missing
        // race the one that makes it.
        const int handlers = 12;
        for (var round = 0; round < 40; round++)
        {
            var folder = Path.Combine(_root, "r" + round, "deep");
            var failures = new Exception?[handlers];
            using var start = new Barrier(handlers);
            var threads = new Thread[handlers];
            for (var i = 0; i < handlers; i++)
            {
                // The lambda needs its own copy: i is shared by the whole loop and moves on while
                // the threads start.
                var index = i;
                threads[i] = new Thread(() =>
                {
                    var handler = new DownloadHandlerFile(Path.Combine(folder, index + ".bin"));
                    start.SignalAndWait();
                    try
                    {
                        Assert.True(handler.OnResponse(200, 1));
                        Assert.True(handler.ReceiveData([(byte)index]));
                    }
                    catch (Exception e)
                    {
                        // An exception that escaped the thread would end the test process. Each
                        // thread writes only its own slot, so no lock is needed.
                        failures[index] = e;
                    }
                    finally
                    {
                        handler.Close();
                    }
                });
                threads[i].Start();
            }
            foreach (var thread in threads) thread.Join();

            Assert.All(failures, f => Assert.Null(f));
            for (var i = 0; i < handlers; i++) Assert.Equal([(byte)i], File.ReadAllBytes(Path.Combine(folder, i + ".bin")));
        }
    }
}
