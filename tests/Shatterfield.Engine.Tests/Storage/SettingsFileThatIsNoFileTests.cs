using System.Runtime.InteropServices;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

/// <summary>
/// What a player (or a prank) can put where settings.json belongs that is no settings file at all: the game
/// must start at once with defaults, and keep the thing aside without reading from it.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed partial class SettingsFileThatIsNoFileTests : IDisposable
{
    private static readonly DateTime SimulatedNow = new(2026, 12, 23, 5, 16, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SettingsFile => _folder.File("settings.json");

    private string KeptAside => SettingsFile + ".bad-20261223T051600-1";

    /// <summary>How to put the thing in place, and the words the warning must use for it.</summary>
    public static TheoryData<string, string> NotAFile => new()
    {
        { "named pipe", "named pipe" },
        { "link to /dev/urandom", "character device" },
        { "link to /dev/zero", "character device" },
        { "link to a named pipe", "named pipe" },
        { "file over the size cap", "64 MiB" },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task Settings_that_are_no_regular_file_are_kept_aside_unread_and_the_game_starts_with_defaults(string what, string named)
    {
        Place(what);
        using var log = new LogRecorder(_folder.Path);

        // Run beside the test, so a read that blocks on a pipe or never ends fails here instead of hanging the suite.
        var opening = Task.Run(() => new StoredSettings(_folder.Path, () => SimulatedNow));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, $"{what}: opening the settings did not return");
        StoredSettings settings = await opening;

        string warning = Assert.Single(log.Warnings);
        Assert.Contains(named, warning, StringComparison.Ordinal);
        Assert.Contains(KeptAside, warning, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
        Assert.Equal(KeptAside, settings.KeptAsidePath);
        Assert.Equal(0.5f, settings.GetFloat("musicVol", 0.5f));
        // The name was moved, not the thing: a link stays a link to where it pointed.
        if (what.StartsWith("link to /dev/", StringComparison.Ordinal))
            Assert.Equal(what["link to ".Length..], new FileInfo(KeptAside).LinkTarget);
        if (what == "file over the size cap") Assert.Equal(StoredSettings.MaxFileBytes + 1, new FileInfo(KeptAside).Length);

        // Defaults were written back as a real file, which the next start reads without a word.
        settings.SetFloat("musicVol", 0.25f);
        Assert.True(settings.Save());
        using var restartLog = new LogRecorder(_folder.Path);
        Assert.Equal(0.25f, new StoredSettings(_folder.Path, () => SimulatedNow).GetFloat("musicVol", -1f));
        Assert.Empty(restartLog.Warnings);
        Assert.Empty(restartLog.Errors);
    }

    [Fact]
    public void Settings_reached_through_a_link_to_a_real_file_are_read_as_usual()
    {
        string real = _folder.File("dotfiles-settings.json");
        File.WriteAllText(real, """{"floats": {"musicVol": 0.75}}""");
        File.CreateSymbolicLink(SettingsFile, real);
        using var log = new LogRecorder(_folder.Path);

        var settings = new StoredSettings(_folder.Path, () => SimulatedNow);

        Assert.Equal(0.75f, settings.GetFloat("musicVol", -1f));
        Assert.Null(settings.KeptAsidePath);
        Assert.Empty(log.Warnings);
    }

    /// <summary>Stream length (-1: a megabyte, as good as endless against the cap), the cap, and whether it is read.</summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(5000, 4096, false)]
    [InlineData(-1, 4096, false)]
    [InlineData(1, 0, false)]
    public void A_bounded_read_takes_a_stream_up_to_its_cap_and_never_more_than_one_byte_past(long length, long cap, bool read)
    {
        // Only the stream's position after the read tells how much was taken from it.
        using var stream = new MemoryStream(new byte[length < 0 ? 1 << 20 : length], writable: false);

        bool whole = RegularFileReader.TryReadAtMost(stream, cap, expectedBytes: 0, out byte[] bytes);

        Assert.Equal(read, whole);
        if (read) Assert.Equal(length, bytes.LongLength);
        Assert.True(stream.Position <= cap + 1, $"{stream.Position} bytes taken for a cap of {cap}");
    }

    private void Place(string what)
    {
        switch (what)
        {
            case "named pipe":
                MakePipe(SettingsFile);
                break;
            case "link to a named pipe":
                MakePipe(_folder.File("pipe"));
                File.CreateSymbolicLink(SettingsFile, _folder.File("pipe"));
                break;
            case "file over the size cap":
                // Sparse: the size is what counts, not the blocks behind it.
                using (var file = new FileStream(SettingsFile, FileMode.CreateNew)) file.SetLength(StoredSettings.MaxFileBytes + 1);
                break;
            default:
                File.CreateSymbolicLink(SettingsFile, what["link to ".Length..]);
                break;
        }
    }

    private static void MakePipe(string path)
    {
        if (MakeFifo(path, 0b110_000_000) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    [LibraryImport("libc.so.6", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
