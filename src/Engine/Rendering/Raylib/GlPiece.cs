/*
 * Holds one mesh piece on the GPU as a vertex array, five attribute buffers and a 16-bit index
 * buffer. Fill copies the vertex data from the backend's staging arrays, so the backend must stage
 * a piece right before filling it. Release frees the GL objects and sets Vao to zero, the mark by
 * which Fill and a second Release know that nothing is allocated.
 */
using System.Numerics;
using Raylib_cs;

namespace Shatterfield.Engine.Rendering.Raylib;

/// <summary>One piece's vertex array and buffers, refilled in place while they are big enough.</summary>
internal sealed unsafe class GlPiece
{
    public uint Vao, Positions, Normals, Uv, Uv2, Colours, Elements;
    /// <summary>
    /// Capacities count elements, not bytes, and may exceed what is in use; IndexCount is the
    /// number that gets drawn.
    /// </summary>
    public int VertexCapacity, IndexCapacity, IndexCount;

    public void Fill(RaylibRenderBackend owner, MeshPiece piece)
    {
        int vertices = piece.VertexCount;
        int indices = piece.IndexCount;
        // A piece of 100 vertices gets room for 150. A later one of 150 is only copied, while 151
        // rebuilds all the buffers with room for 226.
        if (Vao == 0 || vertices > VertexCapacity || indices > IndexCapacity)
        {
            Release();
            // Head-room so meshes that grow a little each frame (trails, particles) do not reallocate each time.
            VertexCapacity = Math.Max(4, vertices + vertices / 2);
            IndexCapacity = Math.Max(6, indices + indices / 2);
            Vao = Rlgl.LoadVertexArray();
            // The array must be bound while the buffers are made, because it records their
            // attribute layouts and the index buffer.
            Rlgl.EnableVertexArray(Vao);
            Positions = Buffer(RaylibRenderBackend.AttributePosition, 3, RaylibRenderBackend.GlFloat, false, VertexCapacity * sizeof(Vector3));
            Uv = Buffer(RaylibRenderBackend.AttributeUv, 2, RaylibRenderBackend.GlFloat, false, VertexCapacity * sizeof(Vector2));
            Normals = Buffer(RaylibRenderBackend.AttributeNormal, 3, RaylibRenderBackend.GlFloat, false, VertexCapacity * sizeof(Vector3));
            Colours = Buffer(RaylibRenderBackend.AttributeColour, 4, RaylibRenderBackend.GlUnsignedByte, true, VertexCapacity * sizeof(Colour32));
            Uv2 = Buffer(RaylibRenderBackend.AttributeUv2, 2, RaylibRenderBackend.GlFloat, false, VertexCapacity * sizeof(Vector2));
            Elements = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        // Staging arrays can be longer than the piece, so the byte counts come from the piece
        // itself.
        fixed (Vector3* p = owner.StagePositions) Rlgl.UpdateVertexBuffer(Positions, p, vertices * sizeof(Vector3), 0);
        fixed (Vector2* p = owner.StageUv) Rlgl.UpdateVertexBuffer(Uv, p, vertices * sizeof(Vector2), 0);
        fixed (Vector3* p = owner.StageNormals) Rlgl.UpdateVertexBuffer(Normals, p, vertices * sizeof(Vector3), 0);
        fixed (Colour32* p = owner.StageColours) Rlgl.UpdateVertexBuffer(Colours, p, vertices * sizeof(Colour32), 0);
        fixed (Vector2* p = owner.StageUv2) Rlgl.UpdateVertexBuffer(Uv2, p, vertices * sizeof(Vector2), 0);
        fixed (ushort* p = piece.TriangleIndices) Rlgl.UpdateVertexBufferElements(Elements, p, indices * sizeof(ushort), 0);
        IndexCount = indices;
    }

    public void Release()
    {
        if (Vao == 0) return;
        Rlgl.UnloadVertexBuffer(Positions);
        Rlgl.UnloadVertexBuffer(Uv);
        Rlgl.UnloadVertexBuffer(Normals);
        Rlgl.UnloadVertexBuffer(Colours);
        Rlgl.UnloadVertexBuffer(Uv2);
        Rlgl.UnloadVertexBuffer(Elements);
        Rlgl.UnloadVertexArray(Vao);
        Vao = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// Loading leaves the new buffer bound, and the attribute call describes the bound buffer, so
    /// the load has to come first.
    /// </summary>
    private static uint Buffer(int attribute, int components, int type, bool normalised, int bytes)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)attribute, components, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute((uint)attribute);
        return id;
    }
}
