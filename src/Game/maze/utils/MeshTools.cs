using System.Numerics;
using Veltrano.Engine;

namespace Zelkovar.Utils;

/// <summary>
/// Flat grid meshes for maze geometry. Texture coordinates are world units divided by one length
/// shared by every surface of a maze, so floor and walls carry the same texture density.
/// </summary>
public static class MeshTools
{
    /// <summary>A new scene object with an empty mesh and a renderer drawing it with <paramref name="mat"/>; answers the mesh holder.</summary>
    public static MeshFilter CreateMeshObj(string name, Material? mat)
    {
        var go = new GameObject(name);
        var filter = go.AddComponent<MeshFilter>();
        filter.Mesh = new Mesh(name);
        go.AddComponent<MeshRenderer>().Material = mat;
        return filter;
    }

    /// <summary>
    /// A plane of <paramref name="width"/> × <paramref name="height"/> centred on its origin in the
    /// local x–y plane, with <paramref name="pointsCountX"/> × <paramref name="pointsCountY"/>
    /// points; one texture repeat spans <paramref name="maxDismension"/> units. The plane is not
    /// stored anywhere: <paramref name="isSerialize"/> and <paramref name="path"/> are ignored.
    /// </summary>
    public static Mesh CreatePlaneMesh(float width, float height, int pointsCountX, int pointsCountY, string objectName,
        bool isSerialize, string? path, float maxDismension)
    {
        _ = isSerialize;
        _ = path;
        var mesh = new Mesh(objectName)
        {
            Vertices = CreateVertices(width, height, pointsCountX, pointsCountY),
        };
        mesh.Triangles = CreatePlaneTriangles(pointsCountX, pointsCountY);
        mesh.Uv = CreatePlaneUVs(mesh, maxDismension);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Point (row i, column j) at index i × X + j, spread evenly over the plane.</summary>
    public static Vector3[] CreateVertices(float width, float height, int pointsCountX, int pointsCountY)
    {
        if (pointsCountX < 2 || pointsCountY < 2)
            throw new ArgumentOutOfRangeException(pointsCountX < 2 ? nameof(pointsCountX) : nameof(pointsCountY), "a plane needs at least two points along each side");
        var v = new Vector3[pointsCountX * pointsCountY];
        for (var i = 0; i < pointsCountY; i++)
            for (var j = 0; j < pointsCountX; j++)
                v[i * pointsCountX + j] = new Vector3(
                    j * width / (pointsCountX - 1) - width / 2,
                    i * height / (pointsCountY - 1) - height / 2,
                    0);
        return v;
    }

    /// <summary>Two triangles per grid quad, six indices each.</summary>
    public static int[] CreatePlaneTriangles(int pointsCountX, int pointsCountY)
    {
        var quads = Math.Max(0, pointsCountX - 1) * Math.Max(0, pointsCountY - 1);
        var t = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var r = q / (pointsCountX - 1);
            var a = q + r;
            var b = pointsCountX + q + r;
            var k = q * 6;
            t[k] = b; t[k + 1] = a + 1; t[k + 2] = a;
            t[k + 3] = b; t[k + 4] = b + 1; t[k + 5] = a + 1;
        }
        return t;
    }

    /// <summary>One texture coordinate per vertex of <paramref name="mesh"/>, measured from its largest corner.</summary>
    public static Vector2[] CreatePlaneUVs(Mesh mesh, float maxDismension)
    {
        try
        {
            var verts = mesh.Vertices;
            var min = GetPointWithMinCords(verts);
            var max = GetPointWithMaxCords(verts);
            var uv = new Vector2[verts.Length];
            for (var i = 0; i < verts.Length; i++) uv[i] = GetPlaneUVPoint(min, max, verts[i], maxDismension);
            return uv;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            throw;
        }
    }

    /// <summary>
    /// The texture coordinate of a vertex along the two axes the plane extends in (y and z when it
    /// is flat in x, else x and z when flat in y, else x and y).
    /// </summary>
    public static Vector2 GetPlaneUVPoint(Vector3 min, Vector3 max, Vector3 vert, float maxDismension)
    {
        if (min.X == max.X) return new Vector2((max.Y - vert.Y) / maxDismension, (max.Z - vert.Z) / maxDismension);
        if (min.Y == max.Y) return new Vector2((max.X - vert.X) / maxDismension, (max.Z - vert.Z) / maxDismension);
        return new Vector2((max.X - vert.X) / maxDismension, (max.Y - vert.Y) / maxDismension);
    }

    public static Vector3 GetPointWithMinCords(IReadOnlyList<Vector3> points)
    {
        var m = new Vector3(float.MaxValue);
        foreach (var p in points) m = Vector3.Min(m, p);
        return m;
    }

    public static Vector3 GetPointWithMaxCords(IReadOnlyList<Vector3> points)
    {
        var m = new Vector3(-float.MaxValue);
        foreach (var p in points) m = Vector3.Max(m, p);
        return m;
    }
}
