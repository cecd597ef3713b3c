/*
 * Base class that gives each test a headless engine and short ways to build floors, balls, boxes
 * and meshes. xUnit makes a new instance of the test class for each test case, so a host is
 * created before the test and disposed after it. The helpers only create objects; nothing moves
 * until the test calls Steps.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build physics scenes; restores the physics settings afterwards.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Create();

    public virtual void Dispose()
    {
        host.Dispose();
        // Gravity and the query switches are static and outlive the host, so a test that changes
        // them would affect later ones without this reset.
        Rollpath.Engine.Physics.ResetSettings();
    }

    /// <summary>Runs physics steps of 0.02 s (one frame each).</summary>
    protected void Steps(int n) => host.Step(n, 0.02f);

    /// <summary>
    /// Has no Rigidbody and so is a static collider. The size goes to the collider and not to the
    /// transform's scale, so local points stay in metres.
    /// </summary>
    protected static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    protected static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Spin is left undamped unless a test sets its own value; DynamicBox keeps the engine's
        // default.
        rb.angularDrag = 0f;
        return rb;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A flat grid of square cells (two triangles each) facing up, centred on <paramref name="centre"/>.</summary>
    protected static Mesh Grid(int cellsX, int cellsZ, float cell, Vector3 centre)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // The corner with the lowest x and z, half the grid's extent away from the centre.
        float x0 = centre.X - cellsX * cell / 2, z0 = centre.Z - cellsZ * cell / 2;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                verts.Add(new Vector3(x0 + x * cell, centre.Y, z0 + z * cell));
        // A row has one more vertex than it has cells.
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // The four corners of a cell. With 2 cells in x a row is 3, and the cell at x = 1,
                // z = 1 has a = 4, b = 5, c = 7, d = 8.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // (b - a) x (c - a) must point up
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var m = new Mesh("grid") { vertices = verts.ToArray(), triangles = tris.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
