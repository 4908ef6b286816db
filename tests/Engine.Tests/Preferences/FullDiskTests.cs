/*
 * Checks that running out of disk space is treated as a passing failure and not as a damaged save.
 * A store is saved on a real 512 KB disk, which is then filled; the store is reopened, changed and
 * flushed while nothing fits, then flushed again once the filler file is deleted. The final reopen
 * shows that what waited in memory reached the file.
 */
using Engine;
using Xunit.Abstractions;

namespace Engine.Tests.Preferences;

public sealed class FullDiskTests(ITestOutputHelper output)
{
    [Fact]
    public void A_full_disk_never_moves_the_save_aside_and_the_writes_land_once_there_is_room()
    {
        using var disk = new SmallDisk(512);
        // Where the disk cannot be mounted the test returns early and counts as passed; only this
        // output line tells of it.
        if (disk.Why != null)
        {
            output.WriteLine("skipped: " + disk.Why);
            return;
        }
        var path = disk.File(DataFolder.PreferencesFileName);
        using (var first = new SqlitePreferenceStore(path, new Log()))
        {
            for (var i = 0; i < 50; i++) first.SetInt("cube" + i, 1);
            first.SetInt("Bank_Coins", 321);
        }
        var saved = File.ReadAllBytes(path);
        disk.Fill();

        var log = new Log();
        var warnings = new List<string>();
        log.MessageLogged += m => { if (m.Level >= LogLevel.Warning) warnings.Add(m.Text); };
        var store = new SqlitePreferenceStore(path, log);
        try
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(321, store.GetInt("Bank_Coins")); // the save is read and played on
            // 50 cube keys plus Bank_Coins make 51. The 100 big keys later bring the reopened
            // store to 151, as Bank_Coins is only overwritten.
            Assert.Equal(51, store.Count);

            // play goes on while the disk is full: the flushes fail and the changes wait in memory
            for (var i = 0; i < 100; i++) store.SetString("big" + i, new string('x', 1000));
            store.SetInt("Bank_Coins", 400);
            store.Flush();
            Assert.True(store.HasUnflushedChanges);
            Assert.True(store.Problem?.Contains("the disk is full") == true, store.Problem + "\n" + string.Join("\n", warnings));
            Assert.NotEmpty(warnings);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));

            disk.Free();
            store.Tick(1000); // later, with the back-off passed
            store.Flush();
            Assert.True(!store.HasUnflushedChanges, store.Problem + "\n" + string.Join("\n", warnings));
            Assert.Null(store.Problem);
        }
        finally
        {
            store.Dispose();
        }
        using var reopened = new SqlitePreferenceStore(path, new Log());
        Assert.Equal(400, reopened.GetInt("Bank_Coins"));
        Assert.Equal(151, reopened.Count);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
        Assert.NotEmpty(saved);
    }
}
