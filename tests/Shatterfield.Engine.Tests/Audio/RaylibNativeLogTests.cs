/*
 * Sends trace lines through raylib's native logger and checks which ones arrive in the engine's
 * log, and in what form. The hook is installed first, and then a recorder collects the lines. A
 * hush holds lines back between BeginHush and EndHush.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Core.Raylib;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>raylib's own lines (the sound device's among them) reach our log, not the console.</summary>
[Collection(AudioLogCollection.Name)]
public class RaylibNativeLogTests
{
    /// <summary>
    /// A null expectation means that the line must be dropped; otherwise it arrives at the matching
    /// level with "raylib: " in front.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.TraceLogLevel.Info, null)]
    [InlineData(Raylib_cs.TraceLogLevel.Debug, null)]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(Raylib_cs.TraceLogLevel.Error, LogLevel.Error)]
    public void Warnings_and_errors_come_through_formatted_and_the_chatter_is_dropped(Raylib_cs.TraceLogLevel level, LogLevel? expected)
    {
        RaylibNativeLog.Install();
        Assert.True(RaylibNativeLog.IsInstalled);
        using var log = new LogRecorder();

        // raylib formats the line itself: "%%" arrives as one "%" only if the C library's formatter ran.
        Raylib_cs.Raylib.TraceLog(level, "AUDIO: probe at 100%% of nothing");

        if (expected == null) Assert.Empty(log.Lines);
        else Assert.Equal((expected.Value, "raylib: AUDIO: probe at 100% of nothing"), Assert.Single(log.Lines));
    }

    [Fact]
    public void A_hush_counts_the_lines_it_keeps_back_and_logging_resumes_after_it()
    {
        RaylibNativeLog.Install();
        using var log = new LogRecorder();

        RaylibNativeLog.BeginHush();
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "STREAM: too many frames");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "STREAM: too many frames");
        // Ends the hush and returns how many lines were held back, here 2. They are not replayed:
        // the recorder holds only the line sent afterwards.
        int kept = RaylibNativeLog.EndHush();
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "AUDIO: after");

        Assert.Equal(2, kept);
        Assert.Equal("raylib: AUDIO: after", Assert.Single(log.Lines).Message);
    }
}
