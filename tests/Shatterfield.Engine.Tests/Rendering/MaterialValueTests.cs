/*
 * Checks where a shader value comes from when a material is read or drawn: the material's own
 * value first, then the process-wide ShaderGlobals, then an empty default. Some tests read the
 * material directly, while others render a frame through RenderScene and inspect the uniforms the
 * null backend recorded. The rest cover copying a material and the private copy a renderer makes
 * of a shared one.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class MaterialValueTests : IDisposable
{
    private const string Zoom = "_ZoomScaleTest";
    private const string Move = "_MoveAmountTest";
    private const string Grid = "_Grid_ColourTest";

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so globals set by one
    /// test do not reach the next.
    /// </summary>
    public void Dispose()
    {
        ShaderGlobals.Remove(Zoom);
        ShaderGlobals.Remove(Move);
        ShaderGlobals.Remove(Grid);
    }

    [Fact]
    public void A_material_sees_a_global_value_until_it_sets_its_own_and_again_after_clearing_it()
    {
        var material = new Material();
        ShaderGlobals.SetFloat(Zoom, 60f);
        Assert.Equal(60f, material.GetFloat(Zoom));
        Assert.False(material.HasOwnValue(Zoom));

        material.SetFloat(Zoom, 5f);
        // Changing the global after the material has its own value shows that the own value hides
        // it. The new 70 then appears once that value is cleared, so the material kept no copy of
        // the earlier 60.
        ShaderGlobals.SetFloat(Zoom, 70f);
        Assert.Equal(5f, material.GetFloat(Zoom));

        material.ClearValue(Zoom);
        Assert.Equal(70f, material.GetFloat(Zoom));
    }

    [Fact]
    public void Draws_receive_the_material_values_over_the_globals_and_every_other_global()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        var own = new Material();
        own.SetVector(Move, new Vector4(1, 2, 3, 0));
        scene.AddQuad("own", Vector3.Zero, material: own);
        scene.AddQuad("plain", Vector3.Zero);
        // The globals are set after the materials and quads exist, so the draws must pick them up
        // when the frame is rendered. Only one material overrides Move and neither sets Grid,
        // which covers both an overridden and an inherited global.
        ShaderGlobals.SetVector(Move, new Vector4(9, 9, 9, 0));
        ShaderGlobals.SetColour(Grid, Colour.Green);

        scene.Frame();

        // AddQuad gives the mesh the quad's name, which is how a draw is traced back to its
        // material.
        NullDrawRecord ownDraw = scene.Backend.Draws.Single(d => d.Mesh.Name == "own");
        NullDrawRecord plainDraw = scene.Backend.Draws.Single(d => d.Mesh.Name == "plain");
        Assert.Equal(new Vector4(1, 2, 3, 0), ownDraw.Uniforms[Move].Value);
        Assert.Equal(new Vector4(9, 9, 9, 0), plainDraw.Uniforms[Move].Value);
        Assert.Equal(Colour.Green.ToVector4(), ownDraw.Uniforms[Grid].Value);
        Assert.Equal(Colour.Green.ToVector4(), plainDraw.Uniforms[Grid].Value);
    }

    [Fact]
    public void A_copied_material_keeps_its_own_values_apart_from_the_original()
    {
        var original = new Material("planet") { Blend = BlendMode.Additive };
        var splat = new Texture2D(2, 2);
        original.SetTexture("_SplatMap", splat);
        original.SetFloat("_ShatterAmount", 0.1f);

        var copy = new Material(original);
        copy.SetFloat("_ShatterAmount", 0.9f);
        // Set on the original only after copying, so finding it on the copy would mean the two
        // share one value table.
        original.SetFloat("_HighlightScale", 128f);

        Assert.Equal(("planet", BlendMode.Additive), (copy.ShaderName, copy.Blend));
        // The copy refers to the same texture object; the pixels are not duplicated.
        Assert.Same(splat, copy.GetTexture("_SplatMap"));
        Assert.Equal(0.1f, original.GetFloat("_ShatterAmount"));
        Assert.Equal(0.9f, copy.GetFloat("_ShatterAmount"));
        Assert.False(copy.HasOwnValue("_HighlightScale"));
    }

    [Fact]
    public void A_renderers_own_material_is_a_private_copy_made_once()
    {
        using var scene = new RenderScene();
        var shared = new Material();
        MeshRenderer a = scene.AddQuad("a", Vector3.Zero, material: shared);
        MeshRenderer b = scene.AddQuad("b", Vector3.Zero, material: shared);

        // Reading OwnMaterial is what swaps the renderer's shared material for its copy, so the
        // write reaches only renderer a.
        a.OwnMaterial!.SetFloat("_ShatterAmount", 1f);

        Assert.NotSame(shared, a.Material);
        // A second read returns the copy already in place; a fresh copy here would discard the
        // value just set.
        Assert.Same(a.Material, a.OwnMaterial);
        Assert.Same(shared, b.Material);
        // The shared material never had this value, so it still reads as the default 0.
        Assert.Equal(0f, b.Material!.GetFloat("_ShatterAmount"));
    }

    [Theory]
    [InlineData(ShaderPropertyKind.Number)]
    [InlineData(ShaderPropertyKind.Colour)]
    [InlineData(ShaderPropertyKind.Vector)]
    [InlineData(ShaderPropertyKind.Texture)]
    public void Values_never_set_anywhere_read_as_empty(ShaderPropertyKind kind)
    {
        var material = new Material();
        // The name must stay unused by other tests, since a global of that name would replace the
        // empty default.
        const string name = "_NeverSetAnywhere";
        switch (kind)
        {
            case ShaderPropertyKind.Number: Assert.Equal(0f, material.GetFloat(name)); break;
            case ShaderPropertyKind.Colour: Assert.Equal(Colour.Clear, material.GetColour(name)); break;
            case ShaderPropertyKind.Vector: Assert.Equal(Vector4.Zero, material.GetVector(name)); break;
            default: Assert.Null(material.GetTexture(name)); break;
        }
    }

    [Fact]
    public void A_new_material_is_tinted_white_and_samples_white_without_a_texture()
    {
        using var scene = new RenderScene();
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("plain", Vector3.Zero);

        scene.Frame();

        NullDrawRecord draw = Assert.Single(scene.Backend.Draws);
        Assert.Equal(Colour.White.ToVector4(), draw.Uniforms[Material.ColourProperty].Value);
        // With no texture set, the draw still receives a real white texture, so sampling it leaves
        // the tint unchanged.
        var white = Assert.IsType<Texture2D>(draw.Uniforms[Material.MainTextureProperty].Texture);
        Assert.Equal(Colour32.White, white.GetPixel(0, 0));
    }
}
