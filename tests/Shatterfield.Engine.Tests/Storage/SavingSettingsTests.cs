/*
 * Checks that StoredSettings.Save replaces settings.json as a whole or leaves it alone, and that a
 * failure never reaches the caller as an exception. The tests force failures by putting files or
 * folders where the save needs the opposite. They then look at three things: the returned flag,
 * the logged errors, and the values held on disk and in memory.
 */
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SavingSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_save_that_fails_midway_leaves_the_previous_file_whole_and_the_game_running()
    {
        var settings = new StoredSettings(_folder.Path);
        settings.SetFloat("sfxVol", 0.3f);
        Assert.True(settings.Save());
        byte[] before = File.ReadAllBytes(settings.FilePath);
        // A folder where the temporary file goes makes the write fail just as a full disk would.
        Directory.CreateDirectory(settings.TemporaryFilePath);
        // With something inside, the folder cannot be cleared by a plain, non-recursive delete.
        File.WriteAllText(Path.Combine(settings.TemporaryFilePath, "occupied"), "");
        using var log = new LogRecorder(_folder.Path);

        settings.SetFloat("sfxVol", 0.9f);
        bool saved = settings.Save();

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllBytes(settings.FilePath));
        Assert.Contains(settings.FilePath, Assert.Single(log.Errors));
        // The new value stays in memory and still counts as unsaved, which is what lets a later
        // save pick it up.
        Assert.Equal(0.9f, settings.GetFloat("sfxVol"));
        Assert.True(settings.HasUnsavedChanges);

        Directory.Delete(settings.TemporaryFilePath, recursive: true);
        // The same object saves once the obstacle is gone, with no need to set the value again; a
        // fresh StoredSettings then proves that it reached the disk.
        Assert.True(settings.Save());
        Assert.Equal(0.9f, new StoredSettings(_folder.Path).GetFloat("sfxVol"));
    }

    [Fact]
    public void A_successful_save_leaves_only_settings_json_behind()
    {
        var settings = new StoredSettings(_folder.Path);
        settings.SetString("Version", "1.0");
        // The first save creates the file and the second replaces it; neither may leave its
        // temporary file behind.
        settings.Save();
        settings.SetString("Version", "1.1");
        settings.Save();

        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_settings_folder_is_made_on_the_first_save()
    {
        // Two levels are missing, so the save has to create the parent folder as well.
        string folder = Path.Combine(_folder.Path, "config", "shatterfield");
        var settings = new StoredSettings(folder);
        settings.SetInt("Resolution", 1);

        Assert.True(settings.Save());
        Assert.Equal(1, new StoredSettings(folder).GetInt("Resolution"));
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_logs_an_error_and_keeps_the_game_running()
    {
        string blocker = _folder.File("config");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogRecorder(_folder.Path);

        // The path runs through a file, so the folder cannot be created. Opening must still
        // succeed, and the one error allowed covers both opening and saving.
        var settings = new StoredSettings(Path.Combine(blocker, "shatterfield"));
        settings.SetInt("Resolution", 1);

        Assert.False(settings.Save());
        Assert.Single(log.Errors);
        Assert.Equal(1, settings.GetInt("Resolution"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_folder_in_place_of_settings_json_gives_defaults_and_is_never_replaced()
    {
        string inTheWay = _folder.File("settings.json");
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "inside"), "kept");
        using var log = new LogRecorder(_folder.Path);

        var settings = new StoredSettings(_folder.Path);
        settings.SetInt("TimesLoaded", 1);
        bool saved = settings.Save();

        Assert.False(saved);
        // Both the opening and the save run while the log is recording, and together they report
        // two errors.
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(inTheWay, "inside")));
        // A save that fails at the final step must also clear away its temporary file.
        Assert.False(File.Exists(settings.TemporaryFilePath));
    }
}
