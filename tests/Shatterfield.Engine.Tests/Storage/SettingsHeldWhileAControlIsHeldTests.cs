/*
 * Drives a real GameEngine and its StorageSystem over temp folders in fixed-length frames, so
 * engine time passes only when a test calls Seconds. Holds are keyed by owner object, here the two
 * plain objects _slider and _picker. After each step OnDisk opens a new store on the config folder
 * to see what has been written so far.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

/// <summary>
/// The storage system's timed flush against holds: while a control is held nothing is written however long it
/// takes, and the moment the last hold lets go the changes are written, once.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsHeldWhileAControlIsHeldTests : IDisposable
{
    private const double FrameStep = 1.0 / 60.0;

    private readonly TempFolder _folder = new();
    private readonly GameEngine _engine = new();
    private readonly StorageSystem _storage;
    private readonly object _slider = new(), _picker = new();

    public SettingsHeldWhileAControlIsHeldTests()
    {
        Directory.CreateDirectory(_folder.Folder("content"));
        _storage = new StorageSystem(new StoredSettings(_folder.Folder("config")), new ContentFiles(_folder.Folder("content")));
        _engine.AddSystem(_storage);
    }

    public void Dispose()
    {
        // The engine goes first, while the folder that its storage system writes to still exists.
        _engine.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// No test stores -1, so reading it means that the value has not been written yet.
    /// </summary>
    private float OnDisk => new StoredSettings(_folder.Folder("config")).GetFloat("musicVol", -1f);

    private void Seconds(double seconds)
    {
        // Three seconds make 180 frames. The division can land just below a whole number, and the
        // cast alone would then drop a frame.
        for (int i = 0; i < (int)Math.Round(seconds / FrameStep); i++) _engine.RunFrame(FrameStep);
    }

    [Fact]
    public void Nothing_is_written_while_held_and_the_last_release_writes_at_once()
    {
        _storage.HoldWrites(_slider);
        _storage.HoldWrites(_picker);
        _storage.Settings.SetFloat("musicVol", 0.3f);
        Seconds(3);
        Assert.Equal(-1f, OnDisk);

        // _picker still holds, so this release must not write.
        _storage.ReleaseWrites(_slider);
        Seconds(2);
        Assert.Equal(-1f, OnDisk);
        Assert.True(_storage.WritesHeld);

        _storage.ReleaseWrites(_picker);
        // No frame runs between the release and this read, so the release itself must have
        // written.
        Assert.Equal(0.3f, OnDisk);
        Assert.False(_storage.WritesHeld);
    }

    [Fact]
    public void A_release_without_a_hold_writes_nothing_early_and_the_timed_flush_goes_on_as_before()
    {
        _storage.HoldWrites(_slider);
        _storage.ReleaseWrites(_slider);
        // _picker never held, and _slider is released again below with a change pending; neither
        // may count as the last hold letting go.
        _storage.ReleaseWrites(_picker);
        _storage.Settings.SetFloat("musicVol", 0.6f);
        _storage.ReleaseWrites(_slider);
        Assert.Equal(-1f, OnDisk);

        // The extra 0.1 s is six frames, so rounding can't stop the run short of the flush.
        Seconds(StorageSystem.FlushDelaySeconds + 0.1);
        Assert.Equal(0.6f, OnDisk);
    }
}
