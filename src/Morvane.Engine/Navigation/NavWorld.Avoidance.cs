namespace Morvane.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly List<NavMeshAgent> avoiding = [];

    /// <summary>
    /// Agents with avoidance on push apart where their circles overlap, and out of the circles round obstacles that do
    /// not carve, after they walked. Each push stays on the mesh; the path goes on from the shifted point, so two
    /// agents sent to one spot end up side by side, each still heading for it.
    /// </summary>
    private void Separate(float dt)
    {
        avoiding.Clear();
        foreach (var a in agents)
        {
            if (a.Avoids)
            {
                avoiding.Add(a);
            }
        }

        if (avoiding.Count == 0 || dt <= 0f)
        {
            return;
        }

        var g = Graph;
        for (var i = 0; i < avoiding.Count; i++)
        {
            var a = avoiding[i];
            var push = Vector3.Zero;
            var pa = a.Position;
            for (var j = 0; j < avoiding.Count; j++)
            {
                if (j != i)
                {
                    push += Apart(pa, a.radius, avoiding[j].Position, avoiding[j].radius, j < i);
                }
            }

            foreach (var o in obstacles)
            {
                if (!o.carving && o.IsActiveAndEnabled)
                {
                    o.Footprint(outline, out var bottom, out var top);
                    if (top < pa.Y || bottom > pa.Y + a.height)
                    {
                        continue;
                    }

                    var centre = Vector2.Zero;
                    foreach (var p in outline)
                    {
                        centre += p;
                    }

                    centre /= outline.Count;
                    var r = 0f;
                    foreach (var p in outline)
                    {
                        r = MathF.Max(r, Vector2.Distance(p, centre));
                    }

                    push += Apart(pa, a.radius, new Vector3(centre.X, pa.Y, centre.Y), r, tie: false) * 2f;
                }
            }

            // At most the agent's radius a frame, so that two dropped on one spot part over a few frames, not at once.
            var most = MathF.Max(a.radius, 0.05f);
            if (push.LengthSquared() > most * most)
            {
                push = Vector3.Normalize(push) * most;
            }

            if (push.LengthSquared() > 1e-10f)
            {
                a.Nudge(g, push);
            }
        }
    }

    /// <summary>Half the overlap of two circles, pushing the first away from the second.</summary>
    private static Vector3 Apart(Vector3 p, float rp, Vector3 q, float rq, bool tie)
    {
        var d = new Vector3(p.X - q.X, 0f, p.Z - q.Z);
        var len = d.Length();
        var overlap = rp + rq - len;
        if (overlap <= 0f)
        {
            return Vector3.Zero;
        }

        // Two agents on one spot part along a fixed axis, one each way.
        var away = len > 1e-5f ? d / len : new Vector3(tie ? 1f : -1f, 0f, 0f);
        return away * (overlap * 0.5f);
    }
}
