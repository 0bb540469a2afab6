/*
 * Puts a named pipe where a regular file is expected and checks that opening the preference store
 * or attaching the log file returns promptly. Opening a pipe normally waits for someone at its
 * other end, so each attempt runs as a separate task that Finishes watches with a time limit. A
 * last test covers reading regular text files, including the byte order mark and the size cap. The
 * pipes are made with libc's mkfifo, so those tests need a Unix-like system.
 */
using System.Runtime.InteropServices;
using Keel.Diagnostics;
using Keel.Storage;

namespace Keel.Tests.Storage;

/// <summary>A FIFO where the store or the log should be never blocks the start: it is refused at once.</summary>
public sealed partial class NonRegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        // The log goes first, so that it no longer holds a file in the folder when the folder is
        // disposed.
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task AFifoInPlaceOfTheStoreIsSetAsideAndAFreshStoreIsUsed()
    {
        string path = _folder.File(PreferenceStore.FileName);
        Assert.Equal(0, MkFifo(path, 0x1B6));
        var open = Task.Run(() => PreferenceStore.Open(_folder.Path, _log));
        await Finishes(open, path);
        using var store = await open;
        store.SetInt("Coins", 4);
        // Saving must work again at the usual path, with the pipe moved aside under a broken name.
        Assert.True(store.Save());
        Assert.Contains("not a regular file", Assert.Single(_log.Recent()));
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"));
    }

    [Fact]
    public async Task AFifoInPlaceOfTheLogFileLeavesTheConsoleOnlyWithOneWarning()
    {
        string path = _folder.File("game.log");
        Assert.Equal(0, MkFifo(path, 0x1B6));
        var attach = Task.Run(() => _log.AttachFile(path), TestContext.Current.CancellationToken);
        await Finishes(attach, path);
        // Logging after the refusal must still work, though no file is attached.
        _log.Info("after");
        Assert.False(_log.HasFile);
        Assert.Equal(1, _log.Warnings);
        Assert.Contains("not a regular file", _log.Recent()[0]);
    }

    [Theory]
    [InlineData(11, "01234567", "")]
    [InlineData(10, "", "it is larger than 10 bytes")]
    public void ARegularFileIsReadWithoutItsByteOrderMarkUpToItsCap(int cap, string text, string problem)
    {
        string path = _folder.File("settings.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "01234567"u8]);
        // The file has 3 mark bytes and 8 digits, 11 in all. A cap of 11 just admits it and 10
        // does not, so the mark counts towards the cap although it is stripped from the text. On
        // refusal the text is empty and the reason is set.
        Assert.Equal(text.Length > 0, RegularFile.TryReadText(path, out string read, out string why, cap));
        Assert.Equal(text, read);
        Assert.Equal(problem, why);
    }

    // Fails the test when the work blocks; a blocked reader or writer is then let go through the FIFO's other end.
    private static async Task Finishes(Task work, string fifo)
    {
        // WhenAny returns the task that ended first. A failure inside the work is not raised here
        // but shows when the caller awaits it or checks its results.
        if (await Task.WhenAny(work, Task.Delay(10_000)) == work) return;
        // Opening for both reading and writing supplies the missing end, so the stuck thread can
        // go on; closing it at once gives a reader its end of file.
        await using (new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) { }
        Assert.Fail($"blocked on the FIFO '{fifo}'");
    }

    /// <summary>
    /// Returns 0 on success, which callers assert first so that a failed set-up is not mistaken for
    /// a passing test.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, int mode);
}
