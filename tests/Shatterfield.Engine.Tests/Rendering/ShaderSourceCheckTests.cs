/*
 * Runs GlslSourceCheck over small GLSL sources, good and bad, and over the shipped shader files,
 * all on plain text with no scene or graphics backend.
 */
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

public sealed class ShaderSourceCheckTests
{
    [Theory]
    [InlineData("#version 330\nvoid main() { }", true, "")]
    [InlineData("#version 330\n// a } in a comment\nvoid main() { }", true, "")]
    [InlineData("#version 330\n/* ( */\nvoid main() { }", true, "")]
    [InlineData("", false, "empty")]
    [InlineData("void main() { }", false, "#version")]
    [InlineData("#version 330\nvoid start() { }", false, "main")]
    [InlineData("#version 330\nvoid main() {\n  x = (1;\n}", false, "line 3")]
    [InlineData("#version 330\nvoid main() { } }", false, "does not close")]
    [InlineData("#version 330\nvoid main() { /* cut short", false, "never closed")]
    public void Shader_sources_that_are_cut_short_or_garbled_are_caught_before_the_gpu(string source, bool ok, string reason)
    {
        Assert.Equal(ok, GlslSourceCheck.Check(source, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_shipped_shaders_pass_the_check()
    {
        // A failure names the file and the reason, since one test covers the whole folder.
        foreach (string file in Directory.GetFiles(RenderScene.ContentShaders))
            Assert.True(GlslSourceCheck.Check(File.ReadAllText(file), out string error), $"{Path.GetFileName(file)}: {error}");
    }
}
