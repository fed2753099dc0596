/*
 * Draws a freehand stroke through the mesh generator of a headless game and checks the mesh and
 * collider that the body ends up with. MouseDown sets the body and the first point, AddPoint
 * extends the stroke, and MouseUp adds the last point and finishes the shape.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Building;
using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Building;

public sealed class RealtimeMeshGeneratorTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly TrussworkGame game;

    public RealtimeMeshGeneratorTests()
    {
        host = new HeadlessHost();
        game = new TrussworkGame(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_drawn_stroke_of_n_points_fills_the_body_mesh_and_becomes_its_convex_shape(int dragPoints)
    {
        // Stands for a mesh shared between bodies, so the generator has to give this body one of
        // its own.
        var template = new Mesh("shared bar");
        var body = new SceneObject("Body", host.Scene);
        body.Transform.Position = new Vector3(2, 1, 0);
        body.Transform.LocalScale = new Vector3(0.15f, 0.15f, 3f);
        body.AddComponent<MeshRenderer>().Mesh = template;
        var box = body.AddComponent<BoxCollider>();
        var gen = game.RealtimeMeshGenerator;

        gen.MouseDown(new Vector3(2, 1, 0), body, new Vector3(0, 0, 5));
        for (var i = 1; i <= dragPoints; i++)
            gen.AddPoint(new Vector3(2 + 0.5f * i, 1, 0), false);
        // Too close to the last point to count while dragging.
        gen.AddPoint(new Vector3(2 + 0.5f * dragPoints + 0.1f, 1, 0), false);
        gen.MouseUp(new Vector3(2 + 0.5f * (dragPoints + 1), 1, 0));

        // The points from MouseDown and MouseUp add two to the dragged ones.
        var n = dragPoints + 2;
        var mesh = body.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.NotSame(template, mesh);
        Assert.Equal(4 * n, mesh.VertexCount);
        // With four dragged points n is 6: 24 vertices and 36 + 24 * 4 + 6 = 138 indices.
        Assert.Equal(36 + 24 * (n - 2) + 6, mesh.Indices.Length);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        // The stretched bar scale must go, or it would distort the stroke.
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
        var shape = body.GetComponent<MeshCollider>()!;
        Assert.True(shape.Convex);
        Assert.Equal(mesh.Vertices, shape.Vertices);
        Assert.False(box.Enabled);
        // Relative to the body: the stroke starts at its origin.
        Assert.Equal(Vector3.Zero, gen.points[0]);
    }
}
