using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

/// <summary>A settings file that cannot be written is reported in sentences that end once, whatever the system said.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsFailureWordingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a folder where the temporary file goes")]
    public void A_failed_save_reads_as_one_sentence_per_thought(string blocked)
    {
        string folder = _folder.Path;
        if (blocked == "a file where the folder should be")
        {
            folder = _folder.File("config");
            File.WriteAllText(folder, "");
        }
        var settings = new StoredSettings(folder);
        if (blocked == "a folder where the temporary file goes") Directory.CreateDirectory(settings.TemporaryFilePath);
        using var log = new LogRecorder(_folder.Path);

        settings.SetInt("Resolution", 1);
        Assert.False(settings.Save());

        string error = Assert.Single(log.Errors);
        // The system's own message ends in a full stop; the sentence that takes it in must not add a second.
        Assert.DoesNotContain("..", error);
        Assert.Matches(@"^Could not save the stored settings to '[^']+': \S.*[^.]\. The game keeps running with the values in memory\.$", error);
    }

    [Theory]
    [InlineData("Access to the path is denied.", "Access to the path is denied")]
    [InlineData("  No space left on device.  ", "No space left on device")]
    [InlineData("Disk full", "Disk full")]
    [InlineData("The name was cut...", "The name was cut...")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_message_taken_into_a_sentence_loses_only_its_closing_full_stop(string? message, string clause) =>
        Assert.Equal(clause, LogText.Clause(message));
}
