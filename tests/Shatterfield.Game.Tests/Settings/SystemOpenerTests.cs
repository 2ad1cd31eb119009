using Quarrin.External;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>The system's opener gets the address as one argument, with no shell to read anything in it.</summary>
[Collection("Engine")]
public sealed class SystemOpenerTests
{
    [Fact]
    public void The_address_arrives_as_one_argument_exactly_as_given()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string record = folder.File("arguments");
        // A stand-in opener that writes how many arguments it got and each one on its own line.
        string program = folder.Write("opener", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string address = "https://shatterfield.example/a?b=1&c=$(touch " + folder.File("ran") + ")'\"";

        Assert.True(new SystemOpener(program).Open(address));
        // The opener runs on its own; the shell creates the file before it writes to it.
        string[] lines = [];
        for (int i = 0; i < 200 && lines.Length < 2; i++)
        {
            Thread.Sleep(50);
            if (File.Exists(record)) lines = File.ReadAllLines(record);
        }
        Assert.Equal(["1", address], lines);
        Assert.False(File.Exists(folder.File("ran")));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        using var log = new LogRecorder();
        Assert.False(new SystemOpener("/nonexistent/opener").Open("https://shatterfield.example/"));
        Assert.Single(log.Errors, e => e.Contains("/nonexistent/opener", StringComparison.Ordinal));
    }
}
