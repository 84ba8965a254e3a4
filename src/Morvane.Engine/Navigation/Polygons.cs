using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Triangulate.Polygon;

namespace Morvane.Engine.Navigation;

/// <summary>Ground-plane polygons (x and z) for the polygon library: building, mending and triangulating them.</summary>
internal static class Polygons
{
    /// <summary>Points are kept to a hundred-thousandth of a unit, which keeps the overlays robust and the output repeatable.</summary>
    public static readonly GeometryFactory Factory = new(new PrecisionModel(1e5), 0);

    public static Coordinate At(float x, float z) => new(Factory.PrecisionModel.MakePrecise(x), Factory.PrecisionModel.MakePrecise(z));

    public static Polygon Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        Factory.CreatePolygon([At(a.X, a.Z), At(b.X, b.Z), At(c.X, c.Z), At(a.X, a.Z)]);

    public static Geometry ConvexOutline(List<Vector2> points)
    {
        var coords = new Coordinate[points.Count];
        for (var i = 0; i < coords.Length; i++)
        {
            coords[i] = At(points[i].X, points[i].Y);
        }

        return Factory.CreateMultiPointFromCoords(coords).ConvexHull();
    }

    /// <summary>A valid version of a polygon that may touch or cross itself.</summary>
    public static Geometry Valid(Geometry g) => Areal(g.IsValid ? g : GeometryFixer.Fix(g));

    /// <summary>The polygons of an overlay's result, without the lines and points it may also give.</summary>
    public static Geometry Areal(Geometry g)
    {
        if (g is Polygon or MultiPolygon)
        {
            return g;
        }

        var polygons = new List<Polygon>();
        foreach (var p in PolygonExtracter.GetPolygons(g))
        {
            polygons.Add((Polygon)p);
        }

        return polygons.Count == 1 ? polygons[0] : Factory.CreateMultiPolygon([.. polygons]);
    }

    /// <summary>The constrained Delaunay triangles of every polygon of <paramref name="area"/>, in ground-plane points.</summary>
    public static void Triangulate(Geometry area, List<(Vector2 A, Vector2 B, Vector2 C)> into)
    {
        for (var i = 0; i < area.NumGeometries; i++)
        {
            if (area.GetGeometryN(i) is not Polygon polygon || polygon.IsEmpty || polygon.Area < 1e-10)
            {
                continue;
            }

            var triangles = ConstrainedDelaunayTriangulator.Triangulate(polygon);
            for (var k = 0; k < triangles.NumGeometries; k++)
            {
                var ring = ((Polygon)triangles.GetGeometryN(k)).ExteriorRing.Coordinates;
                if (ring.Length >= 4)
                {
                    into.Add((Point(ring[0]), Point(ring[1]), Point(ring[2])));
                }
            }
        }
    }

    private static Vector2 Point(Coordinate c) => new((float)c.X, (float)c.Y);
}
