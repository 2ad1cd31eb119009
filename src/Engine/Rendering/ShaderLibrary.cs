/*
 * Turns a shader name into a compiled program and remembers the outcome, good or bad. Get looks in
 * the cache and otherwise calls Load, which reads and compiles NAME.vs and NAME.fs through
 * TryCompileFiles. If that fails, the shader borrows the program of Fallback, which comes from its
 * own files or, failing those, from the source built in here. ReleaseAll frees the programs and
 * forgets everything, so later requests load afresh.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Loads and compiles each named shader once per render system. A shader whose file is missing or does not
/// compile is reported once, naming the file, and is drawn with the plain-colour fallback instead.
/// </summary>
internal sealed class ShaderLibrary
{
    public const string FallbackName = "fallback";

    // The last resort if even content/shaders/fallback.* cannot be used: plain tint times vertex colour.
    internal const string BuiltInFallbackVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColour;
        void main()
        {
            fragColour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Its fragColour input must match the vertex shader's output in name and type, or the pair
    /// does not link.
    /// </summary>
    internal const string BuiltInFallbackFragment = """
        #version 330
        in vec4 fragColour;
        uniform vec4 _Colour;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColour * _Colour;
        }
        """;

    private readonly RenderSystem _system;
    /// <summary>
    /// Also keeps shaders that failed, under their own names, which is why a broken one is reported
    /// once and not on each request.
    /// </summary>
    private readonly Dictionary<string, CompiledShader> _cache = new(StringComparer.Ordinal);
    private CompiledShader? _fallback;

    public ShaderLibrary(RenderSystem system)
    {
        _system = system;
    }

    /// <summary>Shaders loaded so far, by name (the fallback included once used).</summary>
    public int Count => _cache.Count;

    /// <summary>
    /// Files are read on the first request for a name only; later edits to them go unseen until
    /// ReleaseAll empties the cache.
    /// </summary>
    public CompiledShader Get(string name)
    {
        if (_cache.TryGetValue(name, out CompiledShader? found)) return found;
        CompiledShader shader = Load(name);
        _cache[name] = shader;
        return shader;
    }

    public CompiledShader Fallback => _fallback ??= LoadFallback();

    public void ReleaseAll()
    {
        // Several entries can hold the same program: if "a" and "b" both failed, each carries the
        // fallback's. Comparing by reference releases that program once.
        var released = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (CompiledShader shader in _cache.Values)
            if (shader.Program != null && released.Add(shader.Program)) _system.Backend.ReleaseShader(shader.Program);
        if (_fallback?.Program != null && released.Add(_fallback.Program)) _system.Backend.ReleaseShader(_fallback.Program);
        _cache.Clear();
        _fallback = null;
    }

    private CompiledShader Load(string name)
    {
        if (!TryCompileFiles(name, out object? program, out string? problem))
        {
            Log.Error($"Shader \"{name}\": {problem}; drawing it in a plain colour.");
            // Keeps the requested name but shares the fallback's program, which is null if even
            // the built-in source did not compile.
            return new CompiledShader(name, Fallback.Program, isFallback: true);
        }
        return new CompiledShader(name, program, isFallback: false);
    }

    /// <summary>
    /// Tries the fallback files, then the built-in source. It still returns a shader when both
    /// fail, but with a null program, so users of the result must check Program.
    /// </summary>
    private CompiledShader LoadFallback()
    {
        if (TryCompileFiles(FallbackName, out object? program, out string? problem)) return new CompiledShader(FallbackName, program, isFallback: true);
        Log.Error($"Shader \"{FallbackName}\": {problem}; using the built-in plain colour.");
        program = _system.Backend.CompileShader(FallbackName, BuiltInFallbackVertex, BuiltInFallbackFragment, out _, out string error);
        if (program == null) Log.Error($"The built-in plain-colour shader does not compile on this GPU ({error}); such materials are not drawn.");
        return new CompiledShader(FallbackName, program, isFallback: true);
    }

    /// <summary>
    /// On success program is set and problem is null; on failure it is the other way round, with
    /// problem worded for the log.
    /// </summary>
    private bool TryCompileFiles(string name, out object? program, out string? problem)
    {
        program = null;
        if (!IsPlainName(name))
        {
            problem = "the name must be a plain file name (letters, digits, '_', '-', '.')";
            return false;
        }
        string vertexPath = Path.Combine(_system.ShaderFolder, name + ".vs");
        string fragmentPath = Path.Combine(_system.ShaderFolder, name + ".fs");
        // Stops at the first file that cannot be read, so if both are missing only the vertex file
        // is named.
        if (!TryRead(vertexPath, out string vertex, out problem) || !TryRead(fragmentPath, out string fragment, out problem)) return false;
        program = _system.Backend.CompileShader(name, vertex, fragment, out ShaderStage stage, out string error);
        if (program != null)
        {
            problem = null;
            return true;
        }
        problem = stage switch
        {
            ShaderStage.Vertex => $"{vertexPath} does not compile: {error}",
            ShaderStage.Fragment => $"{fragmentPath} does not compile: {error}",
            _ => $"{vertexPath} and {fragmentPath} do not link: {error}",
        };
        return false;
    }

    /// <summary>
    /// Reports a missing or unreadable file through problem instead of throwing. The catch also
    /// covers a file that vanishes between the check and the read; other exceptions pass through.
    /// </summary>
    private static bool TryRead(string path, out string text, out string? problem)
    {
        text = "";
        problem = null;
        try
        {
            if (!File.Exists(path))
            {
                problem = $"{path} is missing";
                return false;
            }
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Accepts 1 to 100 characters without separators or a leading dot, so the combined path stays
    /// directly inside the shader folder: "../x" fails on its first character and "a/b" on the
    /// slash.
    /// </summary>
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 100 || name.StartsWith('.')) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return false;
        return true;
    }
}
