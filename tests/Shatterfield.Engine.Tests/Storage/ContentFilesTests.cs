/*
 * Checks how ContentFiles turns content paths into files below one root folder, reads them as
 * UTF-8 text, lists them, and refuses paths that could lead elsewhere. The constructor writes a
 * small tree with a few files placed outside the root, then opens a ContentFiles on it. The tests
 * keep three outcomes apart: a missing resource, a resource that is not valid text, and a path
 * that is malformed in itself, which throws ArgumentException whether or not anything exists
 * there.
 */
using System.Text;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

[Collection(ProcessWideStateCollection.Name)]
public sealed class ContentFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ContentFiles _content;

    public ContentFilesTests()
    {
        string root = _folder.File("content");
        Write("content/Localisation/English.json", "{\"PLAY\": \"Play\"}");
        Write("content/Localisation/English_APP.json", "{\"APP\": \"Shatterfield\"}");
        Write("content/Localisation/Deutsch.txt", "Spielen");
        Write("content/Localisation/Readme", "no extension");
        Write("content/data/factions/Rebels.json", "{}");
        Write("content/data/factions/Empire.json", "{}");
        Write("content/data/factions/notes.txt", "");
        Write("content/data/weapons.json", "[]");
        Write("content/shaders/grid.fs", "#version 330\n");
        // Beside the content folder, where no content path may reach.
        Write("secret.txt", "outside");
        // The folder's name begins with the root's name, so comparing path prefixes without a
        // closing separator would count it as inside.
        Write("content-other/x.json", "outside");
        _content = new ContentFiles(root);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not, and takes paths relative to
    /// the temporary folder and not to the content root.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = _folder.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Backslashes, "./" and doubled slashes lead to the same file. A name without an extension
    /// finds its .json or .txt file, and Readme shows that a file with no extension is found under
    /// its exact name.
    /// </summary>
    [Theory]
    [InlineData("Localisation/English.json", "{\"PLAY\": \"Play\"}")]
    [InlineData("Localisation\\English.json", "{\"PLAY\": \"Play\"}")]
    [InlineData("./Localisation//English.json", "{\"PLAY\": \"Play\"}")]
    [InlineData("Localisation/English", "{\"PLAY\": \"Play\"}")]
    [InlineData("Localisation/English_APP", "{\"APP\": \"Shatterfield\"}")]
    [InlineData("Localisation/Deutsch", "Spielen")]
    [InlineData("Localisation/Readme", "no extension")]
    [InlineData("shaders/grid.fs", "#version 330\n")]
    public void A_text_resource_is_read_by_its_content_path(string relativePath, string expected)
    {
        Assert.Equal(expected, _content.ReadText(relativePath));
        Assert.True(_content.TryReadText(relativePath, out string text));
        Assert.Equal(expected, text);
        Assert.True(_content.Exists(relativePath));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        // FullPath also answers for a file that does not exist yet, which lets the test create it
        // in the right place. The first three bytes are the UTF-8 byte order mark.
        File.WriteAllBytes(_content.FullPath("Localisation/Français.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"PLAY\": \"Jouer\"}")]);

        Assert.Equal("{\"PLAY\": \"Jouer\"}", _content.ReadText("Localisation/Français"));
    }

    /// <summary>
    /// An extension that is given is not swapped for another: English.txt is missing although
    /// English.json exists. A folder does not count as a resource, nor does a path that runs on
    /// through a file.
    /// </summary>
    [Theory]
    [InlineData("Localisation/Klingon")]
    [InlineData("Localisation/English.txt")]
    [InlineData("Localisation")]
    [InlineData("data/factions/Rebels.json/extra")]
    public void A_missing_text_resource_is_reported_with_its_path(string relativePath)
    {
        Assert.False(_content.TryReadText(relativePath, out string text));
        Assert.Equal("", text);
        Assert.False(_content.Exists(relativePath));

        var missing = Assert.Throws<FileNotFoundException>(() => _content.ReadText(relativePath));
        Assert.Contains(relativePath, missing.Message);
        Assert.Contains(_content.Root, missing.Message);
        // The exception carries the full path of the name as asked for, with no extension added.
        Assert.Equal(_content.FullPath(relativePath), missing.FileName);
    }

    [Fact]
    public void A_resource_that_is_not_utf8_text_is_refused_clearly()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so decoding must
        // fail and not put a replacement character in its place.
        File.WriteAllBytes(_content.FullPath("Localisation/Broken.json"), [0x7B, 0xC3, 0x28, 0x7D]);
        using var log = new LogRecorder("Broken.json");

        var refused = Assert.Throws<InvalidDataException>(() => _content.ReadText("Localisation/Broken.json"));
        Assert.Contains("Broken.json", refused.Message);
        // The same bad file throws from ReadText but gives false here, where the log is the only
        // place that tells it from a missing one.
        Assert.False(_content.TryReadText("Localisation/Broken", out _));
        // One error for both calls together, so the fault is not reported twice.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The rule goes by the form of the path, not by where it ends up: data/../weapons.json would
    /// stay inside the root and is still refused. Drive letters and leading slashes of either kind
    /// are refused too.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("..")]
    [InlineData("data/../../secret.txt")]
    [InlineData("data/../weapons.json")]
    [InlineData("..\\secret.txt")]
    [InlineData("../content-other/x.json")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    [InlineData("data/\0/weapons.json")]
    public void A_content_path_that_could_leave_the_content_folder_is_refused(string relativePath)
    {
        AssertRefused(() => _content.ReadText(relativePath), relativePath);
        AssertRefused(() => _content.TryReadText(relativePath, out _), relativePath);
        AssertRefused(() => _content.FullPath(relativePath), relativePath);
        AssertRefused(() => _content.Exists(relativePath), relativePath);
        // An empty folder name is valid for List, where it means the root itself, so that row is
        // left out here.
        if (relativePath.Length > 0) AssertRefused(() => _content.List(relativePath, "*"), relativePath);
    }

    /// <summary>
    /// The result is never enumerated, so List must check its arguments when called; a lazy
    /// iterator would not throw here.
    /// </summary>
    private static void AssertRefused(Func<object> read, string relativePath)
    {
        var refused = Assert.Throws<ArgumentException>(() => read());
        // A NUL character has to appear in the message as a visible backslash and zero.
        Assert.Contains(relativePath.Replace("\0", "\\0"), refused.Message);
    }

    [Fact]
    public void An_absolute_path_outside_the_root_is_refused_even_when_it_exists()
    {
        // This file really exists, so the refusal cannot come from a failed lookup.
        string outside = _folder.File("secret.txt");

        Assert.Throws<ArgumentException>(() => _content.ReadText(outside));
    }

    [Fact]
    public void Listing_a_folder_gives_sorted_content_paths_that_read_back()
    {
        // Rebels.json was written before Empire.json, so the expected order comes from sorting and
        // not from creation. notes.txt is left out by the pattern.
        var factions = _content.List("data/factions", "*.json").ToList();

        Assert.Equal(["data/factions/Empire.json", "data/factions/Rebels.json"], factions);
        // Listed paths are relative to the root and use forward slashes, so they can go straight
        // back into ReadText.
        Assert.All(factions, path => Assert.Equal("{}", _content.ReadText(path)));
    }

    [Fact]
    public void Listing_can_take_in_subfolders_and_the_root()
    {
        Assert.Equal(
            ["data/factions/Empire.json", "data/factions/Rebels.json", "data/weapons.json"],
            _content.List("data", "*.json", includeSubfolders: true));
        // Without includeSubfolders the two faction files are left out, and the trailing backslash
        // does not show in the result.
        Assert.Equal(["data/weapons.json"], _content.List("data\\", "*.json"));
        Assert.Contains("shaders/grid.fs", _content.List("", "*.fs", includeSubfolders: true));
    }

    [Fact]
    public void Listing_a_missing_folder_gives_nothing()
    {
        Assert.Empty(_content.List("data/ships", "*.json"));
    }

    [Theory]
    [InlineData("../*.txt")]
    [InlineData("factions/*.json")]
    [InlineData("")]
    public void A_listing_pattern_with_folders_in_it_is_refused(string pattern)
    {
        var refused = Assert.Throws<ArgumentException>(() => _content.List("data", pattern));
        Assert.Contains($"'{pattern}'", refused.Message);
    }
}
