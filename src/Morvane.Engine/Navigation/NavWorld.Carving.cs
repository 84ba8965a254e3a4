/*
 * Tracks the obstacles that are switched on and cuts holes for the carving ones into the joined
 * mesh. Changes only set graphDirty; UpdateCarvers, run each frame before the agents step, looks
 * for moved obstacles and rebuilds once however many changed. Rebuild copies the baked meshes into
 * fresh lists, has Carve edit those lists in place, and makes the graph from the result. The baked
 * data is therefore never cut, and a hole closes simply because the next rebuild leaves it out.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;

namespace Morvane.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly List<NavMeshObstacle> obstacles = [];
    /// <summary>
    /// Scratch list that Footprint clears and refills, shared with Separate; its points hold only
    /// until the next Footprint call.
    /// </summary>
    private readonly List<Vector2> outline = [];

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        obstacles.Add(obstacle);
        // Takes the first look now, so that the next UpdateCarvers does not count the new obstacle
        // as changed and rebuild a second time.
        obstacle.Changed(out _);
        graphDirty |= obstacle.carving;
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle)
    {
        if (obstacles.Remove(obstacle) && obstacle.carving)
        {
            graphDirty = true;
        }
    }

    /// <summary>A carving obstacle that moved, changed or switched carving cuts the mesh anew.</summary>
    private void UpdateCarvers()
    {
        foreach (var o in obstacles)
        {
            // The earlier state matters as well: an obstacle that just stopped carving needs a
            // rebuild to close its hole, while one that carved neither before nor now can move
            // without any.
            if (o.Changed(out var carvedBefore) && (carvedBefore || o.carving))
            {
                graphDirty = true;
            }
        }

        if (graphDirty)
        {
            Rebuild();
        }
    }

    /// <summary>
    /// Cuts the carving obstacles' outlines, widened by the agent radius, out of the triangles they stand on. The
    /// triangles touched are joined per height layer, the holes taken out, and the rest triangulated again; heights
    /// come from the triangles they replace. Triangles an obstacle lies wholly above or below are left alone.
    /// </summary>
    private void Carve(List<Vector3> vertices, List<int> indices, List<int> layers, float agentRadius, float agentHeight)
    {
        var cuts = new List<(Geometry Shape, Envelope Box, float Bottom, float Top)>();
        foreach (var o in obstacles)
        {
            if (!o.carving || !o.IsActiveAndEnabled)
            {
                continue;
            }

            o.Footprint(outline, out var bottom, out var top);
            // Widening by the radius lets an agent's centre walk along the rim of the hole while
            // its body only touches the obstacle. The 4 is the number of segments that round each
            // quarter turn.
            var shape = Polygons.ConvexOutline(outline).Buffer(agentRadius, 4);
            cuts.Add((shape, shape.EnvelopeInternal, bottom, top));
        }

        if (cuts.Count == 0)
        {
            return;
        }

        // Grouping by layer keeps floors apart: the union below works in the ground plane, where a
        // bridge and the road under it would melt into one. The sorted keys also fix the order in
        // which new triangles are appended.
        var groups = new SortedDictionary<int, List<int>>();
        var triangleCount = indices.Count / 3;
        var affected = new bool[triangleCount];
        for (var t = 0; t < triangleCount; t++)
        {
            var a = vertices[indices[t * 3]];
            var b = vertices[indices[(t * 3) + 1]];
            var c = vertices[indices[(t * 3) + 2]];
            var box = new Envelope(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)),
                MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            var low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            var high = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            foreach (var cut in cuts)
            {
                // The cheap box and height tests come before the exact one. An obstacle overhead
                // counts while it leaves less than the agent height free: over flat ground at 0
                // with a height of 2, a box starting at 1.5 cuts and one starting at 2.5 does not.
                if (cut.Box.Intersects(box) && cut.Top > low - 0.01f && cut.Bottom < high + agentHeight &&
                    cut.Shape.Intersects(Polygons.Triangle(a, b, c)))
                {
                    affected[t] = true;
                    if (!groups.TryGetValue(layers[t], out var list))
                    {
                        list = [];
                        groups[layers[t]] = list;
                    }

                    list.Add(t);
                    // One cut is enough to mark the triangle; going on could list it twice in its
                    // group.
                    break;
                }
            }
        }

        var added = new List<int>();
        var addedLayers = new List<int>();
        var flat = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        foreach (var (layer, tris) in groups)
        {
            flat.Clear();
            try
            {
                var pieces = new List<Geometry>(tris.Count);
                var box = new Envelope();
                foreach (var t in tris)
                {
                    var p = Polygons.Triangle(vertices[indices[t * 3]], vertices[indices[(t * 3) + 1]], vertices[indices[(t * 3) + 2]]);
                    pieces.Add(p);
                    box.ExpandToInclude(p.EnvelopeInternal);
                }

                var rest = Polygons.Areal(CascadedPolygonUnion.Union(pieces));
                foreach (var cut in cuts)
                {
                    if (cut.Box.Intersects(box))
                    {
                        rest = Polygons.Areal(rest.Difference(cut.Shape));
                    }
                }

                Polygons.Triangulate(rest, flat);
            }
            catch (TopologyException ex)
            {
                // The overlay failed on these triangles; leave them out, so that agents go round the whole patch.
                runtime.Log.Warning($"Carving skipped a patch of {tris.Count} navigation triangles: {ex.Message}");
                flat.Clear();
            }

            // Corners at exactly the same point share one vertex within a patch, which keeps its
            // triangles connected by index. The table is new for each layer because the same
            // ground point has another height on another floor.
            var ids = new Dictionary<Vector2, int>();
            foreach (var (a, b, c) in flat)
            {
                added.Add(Vertex(a));
                added.Add(Vertex(b));
                added.Add(Vertex(c));
                addedLayers.Add(layer);
            }

            int Vertex(Vector2 p)
            {
                if (!ids.TryGetValue(p, out var id))
                {
                    id = vertices.Count;
                    // The height is read through the old indices, so the compaction below must
                    // wait until every group is done. Appending vertices does not disturb the
                    // existing numbers.
                    vertices.Add(new Vector3(p.X, HeightOver(vertices, indices, tris, p), p.Y));
                    ids[p] = id;
                }

                return id;
            }
        }

        // Moves the untouched triangles to the front, in order. As k never passes t, nothing
        // unread is overwritten: with triangles 1 and 3 of five affected, 0, 2 and 4 land in 0, 1
        // and 2, and the indices from 9 on are dropped. Vertices no longer used stay, so the kept
        // indices remain right.
        var k = 0;
        for (var t = 0; t < triangleCount; t++)
        {
            if (!affected[t])
            {
                indices[k * 3] = indices[t * 3];
                indices[(k * 3) + 1] = indices[(t * 3) + 1];
                indices[(k * 3) + 2] = indices[(t * 3) + 2];
                layers[k] = layers[t];
                k++;
            }
        }

        indices.RemoveRange(k * 3, indices.Count - (k * 3));
        layers.RemoveRange(k, layers.Count - k);
        indices.AddRange(added);
        layers.AddRange(addedLayers);
    }

    /// <summary>The height of the replaced triangles over a ground point: the one that covers it, else the nearest.</summary>
    private static float HeightOver(List<Vector3> vertices, List<int> indices, List<int> tris, Vector2 p)
    {
        var best = float.MaxValue;
        var height = 0f;
        foreach (var t in tris)
        {
            var a = vertices[indices[t * 3]];
            var b = vertices[indices[(t * 3) + 1]];
            var c = vertices[indices[(t * 3) + 2]];
            var det = ((b.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (b.Z - a.Z));
            // A triangle with no area seen from above would divide by about zero; if all are
            // skipped, the height stays 0.
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var u = (((p.X - a.X) * (c.Z - a.Z)) - ((c.X - a.X) * (p.Y - a.Z))) / det;
            var v = (((b.X - a.X) * (p.Y - a.Z)) - ((p.X - a.X) * (b.Z - a.Z))) / det;
            // The weights u, v and 1 - u - v are all 0 or more inside the triangle. Outside, the
            // most negative one tells how far off the point is, relative to the triangle's size
            // and not in units: weights -0.1, 0.5 and 0.6 give 0.1.
            var outside = MathF.Max(0f, -MathF.Min(u, MathF.Min(v, 1f - u - v)));
            if (outside < best)
            {
                best = outside;
                // Evaluates the triangle's plane, so a point slightly outside through rounding
                // still gets a height that continues the slope.
                height = a.Y + (u * (b.Y - a.Y)) + (v * (c.Y - a.Y));
                if (outside == 0f)
                {
                    break;
                }
            }
        }

        return height;
    }
}
