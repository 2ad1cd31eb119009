/*
 * Covers Texture2D both as plain pixel storage and as something a frame sends to the graphics
 * backend. The upload tests draw frames through a RenderScene and compare the backend's running
 * counters, so the order of edits, Apply calls and frames is what they test. The other tests need
 * no scene: they check reads and writes beyond the edges, a PNG round trip, and the refusal of
 * damaged image data built by the helpers at the end.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class TextureTests
{
    [Fact]
    public void A_texture_is_uploaded_on_first_use_then_only_after_a_change_and_an_apply()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        var splat = new Texture2D(4, 4);
        var material = new Material { MainTexture = new Texture2D(1, 1, Colour32.White) };
        material.SetTexture("_SplatMap", splat);
        scene.AddQuad("piece", Vector3.Zero, material: material);

        scene.Frame();
        // One upload each for the main texture and the splat map; the counter runs on over the
        // whole test, so later numbers include these two.
        Assert.Equal(2, scene.Backend.TextureUploads);

        scene.Frame();
        Assert.Equal(2, scene.Backend.TextureUploads);

        splat.SetPixel(1, 1, new Colour32(0, 200, 0));
        scene.Frame();
        // SetPixel alone changes only the copy in memory, so the count stays at 2 until Apply.
        Assert.Equal(2, scene.Backend.TextureUploads);

        splat.Apply();
        scene.Frame();
        scene.Frame();
        // Two frames after one Apply add a single upload, because the first frame uses up the
        // pending change.
        Assert.Equal(3, scene.Backend.TextureUploads);

        splat.Apply();
        scene.Frame();
        // Apply with no pixel changed since the last upload sends nothing.
        Assert.Equal(3, scene.Backend.TextureUploads);
    }

    [Fact]
    public void Changing_filter_or_wrap_updates_the_sampler_without_uploading_pixels()
    {
        using var scene = new RenderScene();
        scene.AddCamera(new Vector3(0, 0, -10), 5);
        var texture = new Texture2D(2, 2);
        scene.AddQuad("piece", Vector3.Zero, material: new Material { MainTexture = texture });
        scene.Frame();
        // The first frame does its own uploads and sampler set-up, so the counts are taken after
        // it and compared as differences.
        int uploads = scene.Backend.TextureUploads, samplers = scene.Backend.SamplerUpdates;

        texture.Filter = TextureFilter.Point;
        texture.Wrap = TextureWrap.Repeat;
        scene.Frame();

        Assert.Equal(uploads, scene.Backend.TextureUploads);
        // Two settings changed between frames are gathered into one sampler update.
        Assert.Equal(samplers + 1, scene.Backend.SamplerUpdates);
    }

    /// <summary>
    /// On a texture 4 wide, Repeat maps -1 to 3, 5 to 1 and 9 to 1, while Clamp maps -1 to 0 and 5
    /// or 9 to 3. A bare % would leave -1 negative, so Repeat has to handle the sign.
    /// </summary>
    [Theory]
    [InlineData(TextureWrap.Clamp, -1, 0, 0, 0)]
    [InlineData(TextureWrap.Clamp, 5, 9, 3, 3)]
    [InlineData(TextureWrap.Repeat, -1, 0, 3, 0)]
    [InlineData(TextureWrap.Repeat, 5, 9, 1, 1)]
    [InlineData(TextureWrap.Repeat, 2, 3, 2, 3)]
    public void Reads_outside_the_texture_follow_its_wrap_setting(TextureWrap wrap, int x, int y, int expectedX, int expectedY)
    {
        var texture = new Texture2D(4, 4) { Wrap = wrap };
        // Each pixel stores its own x in red and y in green, so the colour read back tells which
        // pixel was chosen.
        for (int py = 0; py < 4; py++)
            for (int px = 0; px < 4; px++) texture.SetPixel(px, py, new Colour32((byte)px, (byte)py, 0));

        Assert.Equal(new Colour32((byte)expectedX, (byte)expectedY, 0), texture.GetPixel(x, y));
    }

    [Fact]
    public void Writes_outside_the_texture_are_ignored()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(2, 0, Colour32.White);
        texture.SetPixel(-1, 1, Colour32.White);
        // The 2 by 2 block starts at (1, 1), so only its first pixel lands inside; the other three
        // must be dropped without wrapping round or throwing.
        texture.SetPixels(1, 1, 2, 2, new[] { Colour32.White, Colour32.White, Colour32.White, Colour32.White });

        Assert.Equal(1, texture.Pixels.ToArray().Count(p => p == Colour32.White));
        Assert.Equal(Colour32.White, texture.GetPixel(1, 1));
    }

    [Fact]
    public void A_texture_survives_a_png_round_trip_with_its_bottom_row_at_the_bottom()
    {
        var texture = new Texture2D(3, 2);
        // Marks at opposite corners would change places if rows or columns were flipped, and the
        // alpha of 128 shows that transparency is kept.
        texture.SetPixel(0, 0, new Colour32(255, 0, 0));
        texture.SetPixel(2, 1, new Colour32(0, 0, 255, 128));

        byte[] png = texture.EncodeToPng();
        // Starts at another size, so loading has to resize the texture as well as fill it.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.TryLoadImage(png, out string error), error);

        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(texture.Pixels.ToArray(), loaded.Pixels.ToArray());
        // Loading changes pixels in memory only, so the texture still waits for an Apply.
        Assert.True(loaded.HasUnappliedChanges);
    }

    public static TheoryData<string, byte[]> DamagedImages
    {
        get
        {
            // The last two rows are made from a valid PNG, so each has just one thing wrong with
            // it.
            byte[] png = new Texture2D(16, 16, Colour32.White).EncodeToPng();
            return new TheoryData<string, byte[]>
            {
                { "empty", Array.Empty<byte>() },
                { "not an image", "hello, planet"u8.ToArray() },
                { "cut short", png[..(png.Length / 2)] },
                { "claims to be huge", WithSize(png, 100_000, 100_000) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void A_damaged_image_is_refused_with_a_reason_and_the_texture_is_left_as_it_was(string what, byte[] data)
    {
        var texture = new Texture2D(2, 2, new Colour32(9, 9, 9));

        Assert.False(texture.TryLoadImage(data, out string error), what);

        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Size and pixels are both checked, because a load that resized before it failed would
        // already have lost the old image.
        Assert.All(texture.Pixels.ToArray(), p => Assert.Equal(new Colour32(9, 9, 9), p));
    }

    /// <summary>
    /// Returns a copy of the PNG whose header claims another size while the pixel data stays the
    /// same. At 100,000 by 100,000 that is ten billion pixels, so the loader must refuse it with a
    /// reason.
    /// </summary>
    private static byte[] WithSize(byte[] png, int width, int height)
    {
        // The IHDR chunk follows the 8-byte signature and its 8-byte header; its CRC must match for decoders to read on.
        byte[] copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        // The checksum covers the 4-byte chunk type and 13 data bytes, 17 in all from offset 12,
        // and is stored right behind them at 29.
        uint crc = Crc32(copy.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), crc);
        return copy;
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: the register starts with all bits set, takes each byte lowest
    /// bit first, and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
