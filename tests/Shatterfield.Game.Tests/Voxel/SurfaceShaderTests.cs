/*
 * Checks the surface shader's text and the material that feeds it without needing a graphics
 * device. Source reads the shader files copied beside the test program, and the first two tests
 * look for whole GLSL and for the uniforms set from C#. The last test builds a material and reads
 * its values back.
 */
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

public class SurfaceShaderTests
{
    private static string Source(string extension) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", VoxelBodyTemplates.SurfaceShader + extension));

    [Theory]
    [InlineData(".vs")]
    [InlineData(".fs")]
    public void The_surface_shader_files_are_whole_glsl(string extension)
    {
        Assert.True(GlslSourceCheck.Check(Source(extension), out string error), error);
    }

    /// <summary>
    /// The pattern wants a plain declaration in the fragment file, such as a type, the name and a
    /// semicolon, so renaming a property on one side alone fails here.
    /// </summary>
    [Theory]
    [InlineData(VoxelObject.SplatMapProperty)]
    [InlineData(VoxelObject.HighlightScaleProperty)]
    [InlineData(VoxelObject.ShatterAmountProperty)]
    [InlineData("_ShatterMap")]
    [InlineData("_GlowColour")]
    public void The_surface_shader_reads_the_values_the_pieces_and_bodies_set(string name)
    {
        Assert.Matches($@"uniform\s+\w+\s+{name}\s*;", Source(".fs"));
    }

    [Fact]
    public void A_body_material_carries_its_palette_and_shatter_picture_for_the_surface_shader()
    {
        // A texture made just for this test lets the check on identity show that this very picture
        // reached the material.
        var shatter = new Texture2D(4, 4);
        Material material = VoxelBodyTemplates.Surface(PlanetBodies.IceWorld, shatter);
        Assert.Equal(VoxelBodyTemplates.SurfaceShader, material.ShaderName);
        Assert.Same(shatter, material.GetTexture("_ShatterMap"));
        Assert.Equal(PlanetBodies.IceWorld.CrustHighColour, material.GetColour("_CrustHighColour"));
        Assert.Equal(PlanetBodies.IceWorld.GlowColour, material.GetColour("_GlowColour"));
    }
}
