/*
 * Checks that MeshBuilder keeps its vertices and triangles consistent, from adding a quad, a
 * triangle or a flat triangle stream to reading them back or filling render buffers. Each test
 * uses its own builder and needs no host, because the builder works on plain data.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class MeshBuilderTests
{
    [Fact]
    public void Rect_quad_reads_back_as_the_six_vertex_glyph_order()
    {
        var mb = new MeshBuilder();
        mb.AddRectQuad(new Vector2(0, 0), new Vector2(10, 20), Color32.White, Vector2.Zero, Vector2.One);
        var stream = new List<UiVertex>();
        mb.GetTriangleStream(stream);
        Assert.Equal(6, stream.Count);
        // Top left, top right, bottom right, then bottom right, bottom left, top left: the two
        // triangles share the diagonal, so two corners come twice.
        Vector2[] expected = [new(0, 20), new(10, 20), new(10, 0), new(10, 0), new(0, 0), new(0, 20)];
        for (int i = 0; i < 6; i++)
            Assert.Equal(expected[i], new Vector2(stream[i].Position.X, stream[i].Position.Y));
        // The first vertex is the top left corner, so V is 1 at the top of the rect.
        Assert.Equal(new Vector2(0, 1), stream[0].Uv0);
    }

    [Fact]
    public void Triangle_stream_round_trip_and_clear_reuse()
    {
        var mb = new MeshBuilder();
        var stream = new List<UiVertex>();
        for (int i = 0; i < 7; i++) stream.Add(new UiVertex(new Vector3(i, 0, 0), Color32.Black, Vector2.Zero));
        mb.SetTriangleStream(stream);
        Assert.Equal(6, mb.VertexCount); // the incomplete seventh vertex is dropped
        Assert.Equal(2, mb.TriangleCount);
        mb.Clear();
        Assert.Equal(0, mb.VertexCount);
        Assert.Equal(0, mb.IndexCount);
    }

    [Fact]
    public void Triangle_with_missing_vertex_is_rejected()
    {
        var mb = new MeshBuilder();
        mb.AddVert(Vector3.Zero, Color32.White, Vector2.Zero);
        // Only vertex 0 exists, so index 1 must be refused when the triangle is added, not later
        // when the buffers are filled.
        Assert.Throws<ArgumentOutOfRangeException>(() => mb.AddTriangle(0, 0, 1));
    }

    [Fact]
    public void Render_buffers_transform_positions_and_tint_colours()
    {
        var mb = new MeshBuilder();
        mb.AddVert(new Vector3(1, 2, 0), new Color32(200, 100, 50, 255), Vector2.One);
        mb.AddVert(new Vector3(3, 4, 0), Color32.White, Vector2.Zero);
        mb.AddVert(new Vector3(5, 6, 0), Color32.White, Vector2.Zero);
        mb.AddTriangle(0, 1, 2);
        var verts = Array.Empty<RenderVertex>();
        var idx = Array.Empty<int>();
        // The empty arrays go in by reference and come back replaced. The scale applies before the
        // move, so x is 1 * 2 + 10 = 12; the other order would give 22. The tint halves alpha
        // only, and 127.5 rounds to 128.
        mb.FillRenderBuffers(ref verts, ref idx, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0), new Color(1, 1, 1, 0.5f));
        Assert.Equal(new Vector3(12, 4, 0), verts[0].Position);
        Assert.Equal(new Color32(200, 100, 50, 128), verts[0].Color);
        Assert.Equal([0, 1, 2], idx);
    }
}
