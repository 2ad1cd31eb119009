/*
 * Checks how rendering copes with shader files that are missing, broken or badly named, and how
 * often good ones are compiled. Each test works on its own copy of the shipped shaders, filled by
 * the constructor, so it can overwrite or delete files without touching the real content. A test
 * then opens a RenderScene on that folder, draws one or two frames, and reads the outcome from the
 * errors in LogRecorder and from the draws or compile count on scene.Backend.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class ShaderFallbackTests : IDisposable
{
    private readonly TempFolder _shaders = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no theory row sees the files of another.
    /// GetFiles does not descend, so only the top level of the shader folder is copied.
    /// </summary>
    public ShaderFallbackTests()
    {
        foreach (string file in Directory.GetFiles(RenderScene.ContentShaders)) File.Copy(file, Path.Combine(_shaders.Path, Path.GetFileName(file)));
    }

    public void Dispose() => _shaders.Dispose();

    /// <summary>
    /// A null source only skips the write and deletes nothing, so the planet rows need a shipped
    /// folder without that file. The shield source lacks its closing brace and the warp source
    /// lacks its #version line.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadShaders => new()
    {
        // Shader name, vertex source (null: no file), fragment source (null: no file), the file the error must name.
        { "planet", null, Valid("finalColor = vec4(1.0);"), "planet.vs" },
        { "planet", Valid("gl_Position = vec4(0.0);"), null, "planet.fs" },
        { "shield", Valid("gl_Position = vec4(0.0);"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0);", "shield.fs" },
        { "warp", "void main() { gl_Position = vec4(0.0); }", Valid("finalColor = vec4(1.0);"), "warp.vs" },
    };

    [Theory]
    [MemberData(nameof(BadShaders))]
    public void A_missing_or_broken_shader_is_reported_once_by_file_and_drawn_in_a_plain_colour(string name, string? vertex, string? fragment, string namedFile)
    {
        if (vertex != null) File.WriteAllText(Path.Combine(_shaders.Path, name + ".vs"), vertex);
        if (fragment != null) File.WriteAllText(Path.Combine(_shaders.Path, name + ".fs"), fragment);
        using var log = new LogRecorder();
        using var scene = new RenderScene(shaderFolder: _shaders.Path);
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("a", Vector3.Zero, material: new Material(name) { Colour = Colour.Yellow });
        scene.AddQuad("b", Vector3.Zero, material: new Material(name));

        scene.Frame();
        // The second frame shows that a failed shader is remembered: a fresh attempt would log a
        // second error.
        scene.Frame();

        string error = Assert.Single(log.Errors);
        Assert.Contains(namedFile, error);
        Assert.All(scene.Backend.Draws, d => Assert.Equal(ShaderLibraryNames.Fallback, d.ShaderName));
        // Two quads over two frames make four draws, so nothing was skipped for want of its
        // shader.
        Assert.Equal(4, scene.Backend.Draws.Count);
        // Draws[0] is quad a in the first frame; the fallback must still take its colour from the
        // material that named the broken shader.
        Assert.Equal(Colour.Yellow.ToVector4(), scene.Backend.Draws[0].Uniforms[Material.ColourProperty].Value);
    }

    [Fact]
    public void Without_a_fallback_file_the_built_in_plain_colour_still_draws()
    {
        File.Delete(Path.Combine(_shaders.Path, "fallback.fs"));
        using var log = new LogRecorder();
        using var scene = new RenderScene(shaderFolder: _shaders.Path);
        scene.Backend.RecordDraws = true;
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        scene.AddQuad("a", Vector3.Zero, material: new Material("nowhere"));

        scene.Frame();

        // One error is for the shader asked for and one for the fallback file that should have
        // replaced it.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("nowhere.vs"));
        Assert.Contains(log.Errors, e => e.Contains("fallback.fs"));
        Assert.Single(scene.Backend.Draws);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("sub/shader")]
    [InlineData("")]
    public void A_shader_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        using var log = new LogRecorder();
        using var scene = new RenderScene(shaderFolder: _shaders.Path);
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        MeshRenderer renderer = scene.AddQuad("a", Vector3.Zero);
        // An empty name is refused by the Material constructor, so no frame is drawn. The other
        // names get through it and are refused only when a frame needs the shader, as a logged
        // error and not an exception.
        if (name.Length == 0)
        {
            Assert.Throws<ArgumentException>(() => new Material(name));
            return;
        }
        renderer.Material = new Material(name);

        scene.Frame();

        Assert.Contains("plain file name", Assert.Single(log.Errors));
    }

    [Fact]
    public void Each_shader_is_compiled_once_and_shared_by_every_material_that_names_it()
    {
        using var scene = new RenderScene(shaderFolder: _shaders.Path);
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        // Five separate materials share the default shader name, so a cache kept per material
        // would count five compiles.
        for (int i = 0; i < 5; i++) scene.AddQuad("q" + i, Vector3.Zero, material: new Material());

        scene.Frame();
        scene.Frame();

        Assert.Equal(1, scene.Backend.ShaderCompiles);
    }

    private static string Valid(string body) => "#version 330\nout vec4 finalColor;\nvoid main()\n{\n    " + body + "\n}\n";

    private static class ShaderLibraryNames
    {
        public const string Fallback = "fallback";
    }
}
