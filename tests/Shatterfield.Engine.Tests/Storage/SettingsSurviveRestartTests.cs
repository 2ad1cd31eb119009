/*
 * Checks that StoredSettings brings ints, floats and texts back after a restart, which here means
 * a new StoredSettings on the same temp folder. The round-trip tests set values in one instance,
 * call Save, and read through another, with a default that differs from the stored value so that a
 * lost key shows. The rest pin down the JSON layout, reads and writes of a key as another kind,
 * deletion, and when Save leaves the file alone. xUnit makes an instance for each case, so each
 * starts with its own folder.
 */
using System.Text;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsSurviveRestartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Tests call Save before asking for the next instance, which then has to get its values from
    /// the file.
    /// </summary>
    private StoredSettings Restart() => new(_folder.Path);

    /// <summary>
    /// None of these equals 42, the default used when reading back, so a lost key can't pass.
    /// </summary>
    public static TheoryData<int> Ints => new() { 0, 1, -1, int.MaxValue, int.MinValue, 3 };

    /// <summary>
    /// Values that a careless text form would change: -0f differs from 0 only in its sign bit, 1f /
    /// 3f needs nine digits to be exact, and the infinities have no JSON number form. The literal
    /// 16777217f is already rounded to 16777216, as a float has 24 bits of precision.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, 0.5f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1.17549435E-38f, 16777217f, 123456.789f,
        float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Covers what JSON must escape (quotes, backslashes, control characters, NUL), a character
    /// outside the 16-bit range, and a text of 200,002 characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "English",
        "Grüße, 日本語, العربية, 🚀",
        "quote \" backslash \\ newline \n tab \t nul \0 end",
        "</script><!--",
        new string('A', 200_000) + "==",
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void An_int_survives_a_restart(int value)
    {
        var settings = Restart();
        settings.SetInt("TimesLoaded", value);
        Assert.True(settings.Save());

        Assert.Equal(value, Restart().GetInt("TimesLoaded", 42));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_survives_a_restart_bit_for_bit(float value)
    {
        var settings = Restart();
        settings.SetFloat("sfxVol", value);
        Assert.True(settings.Save());

        float read = Restart().GetFloat("sfxVol", 42f);
        // Compares bits because -0f and 0f are equal as floats, so a lost sign would otherwise go
        // unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// Kept apart from the bit-for-bit cases because many bit patterns are NaN; only being NaN has
    /// to survive.
    /// </summary>
    [Fact]
    public void A_not_a_number_float_survives_a_restart()
    {
        var settings = Restart();
        settings.SetFloat("GridAlpha", float.NaN);
        Assert.True(settings.Save());

        Assert.True(float.IsNaN(Restart().GetFloat("GridAlpha", 1f)));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_survives_a_restart(string value)
    {
        var settings = Restart();
        settings.SetString("CustomPlanetSaveSlot0", value);
        Assert.True(settings.Save());

        // The default is not "", so a stored empty text can be told from a lost key.
        Assert.Equal(value, Restart().GetString("CustomPlanetSaveSlot0", "absent"));
    }

    [Fact]
    public void All_three_kinds_survive_together_and_each_key_keeps_its_own()
    {
        var settings = Restart();
        settings.SetInt("ShownCustomPlanetHelper", 1);
        settings.SetFloat("musicVol", 0.25f);
        settings.SetString("USER_LOCALE", "Deutsch");
        settings.SetString("", "the empty key is a key too");
        Assert.True(settings.Save());

        var restarted = Restart();
        Assert.Equal(1, restarted.GetInt("ShownCustomPlanetHelper"));
        Assert.Equal(0.25f, restarted.GetFloat("musicVol"));
        Assert.Equal("Deutsch", restarted.GetString("USER_LOCALE"));
        Assert.Equal("the empty key is a key too", restarted.GetString(""));
        // Loading values from the file must not count as changing them.
        Assert.False(restarted.HasUnsavedChanges);
    }

    [Fact]
    public void Missing_keys_give_the_callers_default_and_a_fresh_install_has_no_file()
    {
        var settings = Restart();

        Assert.False(settings.HasKey("sfxVol"));
        Assert.Equal(1f, settings.GetFloat("sfxVol", 1f));
        Assert.Equal(3, settings.GetInt("Resolution", 3));
        Assert.Equal("", settings.GetString("Version"));
        // With nothing to store, Save reports success yet creates no file. This also shows that
        // the reads above, defaults included, did not count as changes.
        Assert.True(settings.Save());
        Assert.False(File.Exists(settings.FilePath));
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default()
    {
        var settings = Restart();
        settings.SetInt("Resolution", 2);
        settings.SetFloat("sfxVol", 0.75f);
        settings.SetString("Version", "1.4.0");

        // Kinds are not converted: the int 2 read as a float gives the default -1, not 2. HasKey,
        // below, looks at the key alone.
        Assert.Equal(-1f, settings.GetFloat("Resolution", -1f));
        Assert.Equal("none", settings.GetString("Resolution", "none"));
        Assert.Equal(-1, settings.GetInt("sfxVol", -1));
        Assert.Equal(-1, settings.GetInt("Version", -1));
        Assert.True(settings.HasKey("Resolution"));
    }

    [Fact]
    public void Setting_a_key_as_another_kind_replaces_its_old_value_across_a_restart()
    {
        var settings = Restart();
        settings.SetInt("GridAlpha", 1);
        // A key has one value of one kind, so this must drop the int 1. If both were saved, GetInt
        // would give 1 after the restart instead of the default -1.
        settings.SetFloat("GridAlpha", 0.4f);
        Assert.True(settings.Save());

        var restarted = Restart();
        Assert.Equal(0.4f, restarted.GetFloat("GridAlpha"));
        Assert.Equal(-1, restarted.GetInt("GridAlpha", -1));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var settings = Restart();
        settings.SetInt("TimesLoaded", 4);
        settings.SetInt("ReviewLeft", 1);
        settings.SetString("CustomPlanetSaveSlot1", "H4sI");
        Assert.True(settings.Save());

        var second = Restart();
        second.DeleteKey("ReviewLeft");
        // Deleting a key that was never stored must do no harm, neither here nor to the save that
        // follows.
        second.DeleteKey("never stored");
        Assert.True(second.Save());
        var third = Restart();
        Assert.False(third.HasKey("ReviewLeft"));
        Assert.Equal(4, third.GetInt("TimesLoaded"));

        // Emptying the store has to reach the file as well, or the fourth instance would find the
        // old keys there.
        third.DeleteAll();
        Assert.True(third.Save());
        var fourth = Restart();
        Assert.False(fourth.HasKey("TimesLoaded"));
        Assert.False(fourth.HasKey("CustomPlanetSaveSlot1"));
    }

    [Fact]
    public void A_hand_written_file_in_the_documented_layout_is_read()
    {
        // A UTF-8 byte order mark, as some editors add, and a whole number among the floats.
        string json = "\uFEFF{\"ints\": {\"ShownCustomPlanetHelper\": 1}, \"floats\": {\"sfxVol\": 1, \"musicVol\": 0.5, \"GridAlpha\": \"NaN\"}, \"texts\": {\"USER_LOCALE\": \"Fran\\u00e7ais\"}}";
        File.WriteAllBytes(_folder.File("settings.json"), Encoding.UTF8.GetBytes(json));
        // Opened before the store, so that a warning raised while loading is caught.
        using var log = new LogRecorder(_folder.Path);

        var settings = Restart();

        Assert.Equal(1, settings.GetInt("ShownCustomPlanetHelper"));
        Assert.Equal(1f, settings.GetFloat("sfxVol"));
        Assert.Equal(0.5f, settings.GetFloat("musicVol"));
        Assert.True(float.IsNaN(settings.GetFloat("GridAlpha")));
        Assert.Equal("Français", settings.GetString("USER_LOCALE"));
        Assert.Empty(log.Warnings);
        Assert.Null(settings.KeptAsidePath);
    }

    [Fact]
    public void The_saved_file_has_one_section_per_kind()
    {
        var settings = Restart();
        settings.SetInt("Resolution", 3);
        settings.SetFloat("sfxVol", 0.1f);
        settings.SetString("Version", "2.0");
        Assert.True(settings.Save());

        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settings.FilePath));
        var root = document.RootElement;
        Assert.Equal(3, root.GetProperty("ints").GetProperty("Resolution").GetInt32());
        Assert.Equal(0.1f, root.GetProperty("floats").GetProperty("sfxVol").GetSingle());
        Assert.Equal("2.0", root.GetProperty("texts").GetProperty("Version").GetString());
        // Checks the number as written: the float 0.1f widened to a double would read
        // 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("floats").GetProperty("sfxVol").GetRawText());
    }

    [Fact]
    public void Saving_without_changes_leaves_the_file_alone()
    {
        var settings = Restart();
        settings.SetInt("TimesLoaded", 1);
        Assert.True(settings.Save());
        // Stands for another run having saved meanwhile: an idle save must not undo its work.
        File.WriteAllText(settings.FilePath, "{\"ints\": {\"TimesLoaded\": 2}}");

        // The store still has 1 in memory, so setting 1 again is no change and Save writes
        // nothing. Were it counted as one, Save would put 1 over the 2 now in the file.
        settings.SetInt("TimesLoaded", 1);
        Assert.False(settings.HasUnsavedChanges);
        Assert.True(settings.Save());

        Assert.Equal(2, Restart().GetInt("TimesLoaded"));
    }
}
