/*
 * Guards the worm's shader pair as text: both files must pass the GLSL source check, and the
 * fragment file must declare the uniforms the code sets by name.
 */
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class SpacewormShaderTests
{
    private static string Shader(string extension) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", SpacewormTemplates.Shader + extension));

    [Theory]
    [InlineData(".vs")]
    [InlineData(".fs")]
    public void The_worm_shader_files_are_whole_glsl(string extension)
    {
        Assert.True(GlslSourceCheck.Check(Shader(extension), out string error), error);
    }

    [Theory]
    [InlineData(Spaceworm.DamageProperty)]
    [InlineData(Material.MainTextureProperty)]
    public void The_worm_shader_reads_its_picture_and_the_damage_the_worm_takes(string name)
    {
        // Any type word is accepted between uniform and the name, so changing a uniform's type
        // passes while renaming or dropping it fails.
        Assert.Matches($@"uniform\s+\w+\s+{name}\s*;", Shader(".fs"));
    }
}
