/*
 * Feeds damaged preference files to PlayerPrefs and checks that loading gets through them and that
 * saving still works afterwards. FuzzCases.Mutate derives the inputs from three valid seeds, and
 * FuzzCases.Run hands the bytes to a callback that writes the file, reads it, then saves and
 * rereads one value. PlayerPrefs is static, so the callback unloads it around these steps to make
 * the next access go back to the disk.
 */
using System.Text;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class PlayerPrefsFuzzTests : EngineFixture
{
    private const int Cases = 3000;
    private const long MaxAllocatedBytes = 4L * 1024 * 1024;

    [Fact]
    public void Mutated_and_truncated_files_give_values_or_are_replaced_as_corrupt_within_bounded_allocation()
    {
        var seeds = new[]
        {
            """{"a": {"i": 42}, "f": {"f": 0.75}, "n": {"f": "NaN"}, "s": {"s": "cn \"q\" \u00e9\ud83d\ude00"}}""",
            """{"__count":{"i":-2147483648},"x":{"s":""},"y":{"f":1e38}}""",
            "{}",
        }.Select(Encoding.UTF8.GetBytes).ToArray();
        // Every damaged file is replaced through a flush to disk: a memory-backed folder keeps that cheap where there is one.
        var folder = Directory.Exists("/dev/shm")
            ? Path.Combine("/dev/shm", "qz-prefs-fuzz-" + Guid.NewGuid().ToString("N"))
            : Path.Combine(Root, "prefs-fuzz");
        Directory.CreateDirectory(folder);
        Application.Configure(Profile with { PersistentDataPath = folder });
        // Read after Configure, because the path follows the configured data folder.
        var path = PlayerPrefs.FilePath;
        var kept = 0;

        try
        {
            FuzzCases.Run(FuzzCases.Mutate(seeds, Cases, seed: 19), bytes =>
            {
                File.WriteAllBytes(path, bytes);
                PlayerPrefs.Unload();
                PlayerPrefs.GetInt("a");
                PlayerPrefs.GetFloat("f");
                PlayerPrefs.GetString("s");
                if (PlayerPrefs.HasKey("a") || PlayerPrefs.HasKey("__count")) kept++;

                // Whatever was read, what is saved reads back the same.
                PlayerPrefs.SetString("fuzz", "v");
                PlayerPrefs.Save();
                PlayerPrefs.Unload();
                Assert.Equal("v", PlayerPrefs.GetString("fuzz"));
                PlayerPrefs.Unload();
            }, MaxAllocatedBytes);
        }
        finally
        {
            // PlayerPrefs must leave the folder before it is deleted, and a folder in /dev/shm
            // lies outside Root, so Dispose would not remove it.
            Application.Configure(Profile);
            Directory.Delete(folder, recursive: true);
        }

        Assert.InRange(kept, 1, Cases - 1);
    }
}
