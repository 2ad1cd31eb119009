/*
 * Checks one value from a weapon's JSON file and writes it into a WeaponData. Each row of a static
 * table ties a field name to a kind, a range and a setter. WeaponDataFiles looks a property up
 * with Find, then calls TryApply on the row, which either stores the value or returns the reason
 * for refusing it. A field without a row cannot be set from a file.
 */
using System.Text.Json;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>One number or flag of <see cref="WeaponData"/> as its file spells it, with the values it may take.</summary>
internal sealed class WeaponDataField
{
    /// <summary>
    /// Decides which JSON values are accepted and which one of the three setters is filled in.
    /// </summary>
    private enum Kind
    {
        Flag,
        Whole,
        Number,
    }

    /// <summary>
    /// The names come from nameof, so renaming a WeaponData field also changes the key its files
    /// must use. MaximumInstances starts at -1 because that means no limit, while maxHull starts
    /// above zero, so a ship without hull points is refused.
    /// </summary>
    [NotGameState("a lookup table, never written")]
    private static readonly WeaponDataField[] s_fields =
    [
        Whole(nameof(WeaponData.MaximumInstances), -1, 1000, (d, v) => d.MaximumInstances = v),
        Flag(nameof(WeaponData.IsCustomisable), (d, v) => d.IsCustomisable = v),
        Flag(nameof(WeaponData.IsTargettable), (d, v) => d.IsTargettable = v),
        Flag(nameof(WeaponData.IsImpactedByBorders), (d, v) => d.IsImpactedByBorders = v),
        Number(nameof(WeaponData.Radius), 0f, 1000f, (d, v) => d.Radius = v),
        Number(nameof(WeaponData.Duration), 0f, 3600f, (d, v) => d.Duration = v),
        Number(nameof(WeaponData.Speed), 0f, 100000f, (d, v) => d.Speed = v),
        Number(nameof(WeaponData.FireRate), 0f, 3600f, (d, v) => d.FireRate = v),
        Whole(nameof(WeaponData.bursts), 0, 1000, (d, v) => d.bursts = v),
        Number(nameof(WeaponData.burstDelay), 0f, 3600f, (d, v) => d.burstDelay = v),
        Number(nameof(WeaponData.Force), 0f, 1000000f, (d, v) => d.Force = v),
        Number(nameof(WeaponData.Intensity), 0f, 1000000f, (d, v) => d.Intensity = v),
        Number(nameof(WeaponData.MachineWorldShieldForce), 0f, 1000000f, (d, v) => d.MachineWorldShieldForce = v),
        Number(nameof(WeaponData.MachineWorldShieldIntensity), 0f, 1000000f, (d, v) => d.MachineWorldShieldIntensity = v),
        Number(nameof(WeaponData.maxHull), 0.001f, 1000000f, (d, v) => d.maxHull = v),
    ];

    private readonly Kind _kind;
    /// <summary>
    /// Bounds are held as double for whole and fractional fields alike; flags do not use them.
    /// </summary>
    private readonly double _min;
    private readonly double _max;
    private readonly Action<WeaponData, bool>? _setFlag;
    private readonly Action<WeaponData, int>? _setWhole;
    private readonly Action<WeaponData, float>? _setNumber;

    /// <summary>
    /// Private, so rows come from Flag, Whole and Number below, which keep the kind and its setter
    /// matched.
    /// </summary>
    private WeaponDataField(string name, Kind kind, double min, double max,
        Action<WeaponData, bool>? flag, Action<WeaponData, int>? whole, Action<WeaponData, float>? number)
    {
        Name = name;
        _kind = kind;
        _min = min;
        _max = max;
        _setFlag = flag;
        _setWhole = whole;
        _setNumber = number;
    }

    public string Name { get; }

    /// <summary>
    /// The match is case-sensitive: "radius" does not find Radius. Null means the name is unknown,
    /// which the caller warns about and ignores.
    /// </summary>
    public static WeaponDataField? Find(string name)
    {
        foreach (WeaponDataField field in s_fields)
            if (string.Equals(field.Name, name, StringComparison.Ordinal)) return field;
        return null;
    }

    /// <summary>
    /// On false, data is left untouched and problem completes a message that begins with the
    /// field's name.
    /// </summary>
    public bool TryApply(JsonElement value, WeaponData data, out string problem)
    {
        problem = "";
        if (_kind == Kind.Flag)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = $"must be true or false, not {JsonValues.Describe(value)}";
                return false;
            }
            _setFlag!(data, value.GetBoolean());
            return true;
        }
        // A value that is no number at all is reported as such, whatever kind of number the field wants.
        if (_kind == Kind.Whole && value.ValueKind == JsonValueKind.Number && !JsonValues.TryWholeNumber(value, out _, out problem)) return false;
        // Both number kinds share this range test: 1001 for bursts fails against its maximum of
        // 1000.
        if (!JsonValues.TryNumber(value, _min, _max, out double number, out problem)) return false;
        // The whole-number rows stay within -1 to 1000, so the cast to int cannot overflow.
        if (_kind == Kind.Whole) _setWhole!(data, (int)number);
        else _setNumber!(data, (float)number);
        return true;
    }

    /// <summary>
    /// The zero bounds are fillers: TryApply returns for a flag before it reaches the range test.
    /// </summary>
    private static WeaponDataField Flag(string name, Action<WeaponData, bool> set) => new(name, Kind.Flag, 0, 0, set, null, null);

    private static WeaponDataField Whole(string name, int min, int max, Action<WeaponData, int> set) => new(name, Kind.Whole, min, max, null, set, null);

    private static WeaponDataField Number(string name, float min, float max, Action<WeaponData, float> set) => new(name, Kind.Number, min, max, null, null, set);
}
