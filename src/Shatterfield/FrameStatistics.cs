using System.Text.Json;
using Shatterfield.Engine.Core;

namespace Shatterfield;

/// <summary>Frame timings and counts gathered for --stats; the first frames are warm-up and not counted.</summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 60;

    private readonly List<double> _update = new();
    private readonly List<double> _physics = new();
    private readonly List<double> _render = new();
    private readonly List<long> _allocated = new();
    private int _frames;

    public void Record(in FrameTimings timings)
    {
        _frames++;
        if (_frames <= WarmUpFrames) return;
        _update.Add(timings.UpdateMilliseconds);
        _physics.Add(timings.PhysicsMilliseconds);
        _render.Add(timings.RenderMilliseconds);
        _allocated.Add(timings.AllocatedBytes);
    }

    public int Frames => _frames;

    /// <summary>Writes the record; counts are those of the engine's last frame, GPU copies those live at the time of writing.</summary>
    public void Write(string path, GameEngine engine, IReadOnlyDictionary<int, int> bodiesByLayer, double peakDbfs, double rmsDbfs, int gpuMeshes, int gpuTextures)
    {
        var byTag = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (SceneObject obj in engine.Objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            byTag[obj.Tag] = byTag.TryGetValue(obj.Tag, out int n) ? n + 1 : 1;
        }
        int bodies = 0;
        var layers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (KeyValuePair<int, int> pair in bodiesByLayer.OrderBy(p => p.Key))
        {
            if (pair.Value == 0) continue;
            bodies += pair.Value;
            layers[pair.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)] = pair.Value;
        }
        var record = new Dictionary<string, object>
        {
            ["frames"] = _frames,
            ["update_ms"] = Percentiles(_update),
            ["physics_ms"] = Percentiles(_physics),
            ["render_ms"] = Percentiles(_render),
            ["alloc_bytes_per_frame"] = new Dictionary<string, double>
            {
                ["mean"] = _allocated.Count == 0 ? 0 : Math.Round(_allocated.Average(), 1),
                ["max"] = _allocated.Count == 0 ? 0 : _allocated.Max(),
            },
            ["objects"] = engine.Objects.Count,
            ["objects_by_tag"] = byTag,
            ["bodies"] = bodies,
            ["bodies_by_layer"] = layers,
            ["audio_peak_dbfs"] = Math.Round(peakDbfs, 2),
            ["audio_rms_dbfs"] = Math.Round(rmsDbfs, 2),
            ["gpu_meshes"] = gpuMeshes,
            ["gpu_textures"] = gpuTextures,
        };
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, JsonSerializer.Serialize(record, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static Dictionary<string, double> Percentiles(List<double> values)
    {
        if (values.Count == 0) return new Dictionary<string, double> { ["p50"] = 0, ["p99"] = 0, ["max"] = 0 };
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        return new Dictionary<string, double>
        {
            ["p50"] = Math.Round(At(sorted, 0.50), 4),
            ["p99"] = Math.Round(At(sorted, 0.99), 4),
            ["max"] = Math.Round(sorted[^1], 4),
        };
    }

    private static double At(double[] sorted, double q)
    {
        int index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
