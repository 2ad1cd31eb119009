using System.Numerics;
using System.Text.Json;
using Quarrin.AI;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield;

/// <summary>Frame timings and counts gathered for --stats; the first frames are warm-up and not counted.</summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 60;

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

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
        (int pieces, int solidPoints) = CountVoxels(engine);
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
            ["voxel_pieces"] = pieces,
            ["voxel_solid_points"] = solidPoints,
            ["audio_peak_dbfs"] = Math.Round(peakDbfs, 2),
            ["audio_rms_dbfs"] = Math.Round(rmsDbfs, 2),
            // The audio peak above is what was sent out; this is how far the mix overshot before the master's limiter.
            ["audio_peak_before_limiter_dbfs"] = Math.Round(engine.GetSystem<AudioSystem>()?.Mixer.UnlimitedPeakDbfs ?? Decibels.MeterFloorDbfs, 2),
            ["gpu_meshes"] = gpuMeshes,
            ["gpu_textures"] = gpuTextures,
            ["ships_by_faction"] = ShipsByFaction(engine),
            ["gate_arrivals"] = FleetTally.gateArrivals,
            ["gate_departures"] = FleetTally.gateDepartures,
            ["ships_destroyed"] = FleetTally.shipsDestroyed,
            ["camera"] = CameraAtExit(engine),
            ["ship_markers"] = ShipMarkers(engine),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(record, s_indented) + "\n");
    }

    /// <summary>
    /// The live world pieces, and the grid points above the surface level over every body's grid: a scripted
    /// run that craters or shatters a planet changes these, so a check can tell it from a run where nothing hit.
    /// </summary>
    private static (int Pieces, int SolidPoints) CountVoxels(GameEngine engine)
    {
        int pieces = 0, solid = 0;
        foreach (SceneObject obj in engine.Objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetBehaviour<VoxelObject>() != null) pieces++;
            if (obj.GetBehaviour<VoxelSpawner>() is not { } spawner) continue;
            foreach (float density in spawner.density)
                if (density > spawner.isoSurface) solid++;
        }
        return (pieces, solid);
    }

    /// <summary>The ships flying now, active ship behaviours counted by their faction's number.</summary>
    private static SortedDictionary<string, int> ShipsByFaction(GameEngine engine)
    {
        var ships = new List<Ship>();
        engine.FindBehaviours(ships);
        var counts = new SortedDictionary<int, int>();
        foreach (Ship ship in ships)
        {
            if (!ship.IsActiveAndEnabled) continue;
            counts[ship.FactionID] = counts.TryGetValue(ship.FactionID, out int n) ? n + 1 : 1;
        }
        var byName = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (KeyValuePair<int, int> pair in counts) byName[pair.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)] = pair.Value;
        return byName;
    }

    /// <summary>
    /// The ship markers showing at the end: an icon over each ship on screen, an edge arrow for each off it, with
    /// where each was put in screen pixels (origin bottom left) and whether it marks the flown ship. A check of
    /// the last picture can look for them there.
    /// </summary>
    private static List<Dictionary<string, object>> ShipMarkers(GameEngine engine)
    {
        var indicators = new List<ObjectIndicator>();
        engine.FindBehaviours(indicators);
        var markers = new List<Dictionary<string, object>>();
        foreach (ObjectIndicator indicator in indicators)
        {
            if (!indicator.IsActiveAndEnabled) continue;
            bool icon = indicator.IconShown;
            if (!icon && (indicator.indicatorT == null || !indicator.indicatorT.SceneObject.ActiveInHierarchy)) continue;
            Vector2 at = icon ? indicator.IconScreenPosition : indicator.ArrowScreenPosition;
            markers.Add(new Dictionary<string, object>
            {
                ["kind"] = icon ? "icon" : "arrow",
                ["x"] = Math.Round(at.X, 1),
                ["y"] = Math.Round(at.Y, 1),
                ["flown"] = indicator.controlledObject,
                ["faction"] = indicator.parentShip?.FactionID ?? -1,
            });
        }
        return markers;
    }

    /// <summary>Where the main camera looked at the end and how much of the world it showed (half the height), in world units.</summary>
    private static Dictionary<string, double> CameraAtExit(GameEngine engine)
    {
        Camera? camera = engine.GetSystem<RenderSystem>()?.MainCamera;
        if (camera == null || !SceneObject.Exists(camera.SceneObject)) return new Dictionary<string, double> { ["x"] = 0, ["y"] = 0, ["size"] = 0 };
        Vector3 at = camera.SceneObject.Position;
        return new Dictionary<string, double>
        {
            ["x"] = Math.Round(at.X, 3),
            ["y"] = Math.Round(at.Y, 3),
            ["size"] = Math.Round(camera.OrthographicSize, 3),
        };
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
