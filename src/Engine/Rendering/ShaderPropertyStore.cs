/*
 * Keeps values packed at the front of an array for quick iteration, with a dictionary from name to
 * array slot for lookup. The setters all go through Set, which overwrites or appends, and Remove
 * fills the gap it leaves, so slots 0 to Count - 1 stay in use and both structures must change
 * together. Version lets a reader notice changes without comparing values.
 */
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>Named shader values of one owner (a material or the globals), iterated without allocation.</summary>
public sealed class ShaderPropertyStore
{
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private ShaderProperty[] _items = new ShaderProperty[4];
    private int _count;

    public int Count => _count;

    /// <summary>Moves on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A view of the array, not a copy; take it again after a change, since growth replaces the
    /// array and Remove reorders it.
    /// </summary>
    public ReadOnlySpan<ShaderProperty> Items => new(_items, 0, _count);

    public bool Contains(string name) => _slots.ContainsKey(name);

    public bool TryGet(string name, out ShaderProperty property)
    {
        if (_slots.TryGetValue(name, out int slot))
        {
            property = _items[slot];
            return true;
        }
        property = default;
        return false;
    }

    public void SetFloat(string name, float value) => Set(name, ShaderPropertyKind.Number, new Vector4(value, 0, 0, 0), null);

    public void SetColour(string name, Colour value) => Set(name, ShaderPropertyKind.Colour, value.ToVector4(), null);

    public void SetVector(string name, Vector4 value) => Set(name, ShaderPropertyKind.Vector, value, null);

    /// <summary>Sets a texture value; null removes it.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (texture == null) Remove(name);
        else Set(name, ShaderPropertyKind.Texture, default, texture);
    }

    public bool Remove(string name)
    {
        if (!_slots.Remove(name, out int slot)) return false;
        int last = _count - 1;
        // The last item moves into the gap and its slot is updated, so order is not kept. Removing
        // slot 0 of 3 puts item 2 in slot 0.
        if (slot != last)
        {
            _items[slot] = _items[last];
            _slots[_items[slot].Name] = slot;
        }
        _items[last] = default;
        _count--;
        Version++;
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        // Drops the texture references too, so the store does not keep unused textures alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>
    /// Replaces the whole content, so names missing from the source disappear. Textures are shared
    /// with the source, not duplicated.
    /// </summary>
    public void CopyFrom(ShaderPropertyStore source)
    {
        Clear();
        for (int i = 0; i < source._count; i++)
        {
            ShaderProperty p = source._items[i];
            Set(p.Name, p.Kind, p.Value, p.Texture);
        }
    }

    private void Set(string name, ShaderPropertyKind kind, Vector4 value, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_slots.TryGetValue(name, out int slot))
        {
            // By reference, so the writes land in the array and not in a copy of the struct.
            ref ShaderProperty p = ref _items[slot];
            p.Kind = kind;
            p.Value = value;
            p.Texture = texture;
            // The name is built once per slot and kept, so setting a texture every frame allocates
            // no string.
            if (kind == ShaderPropertyKind.Texture && p.TexelSizeName == null) p.TexelSizeName = name + "_TexelSize";
        }
        else
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count] = new ShaderProperty
            {
                Name = name,
                Kind = kind,
                Value = value,
                Texture = texture,
                TexelSizeName = kind == ShaderPropertyKind.Texture ? name + "_TexelSize" : null!,
            };
            _slots[name] = _count++;
        }
        // Moves even when the new value equals the old one.
        Version++;
    }
}
