/*
 * Keeps the lists of switched-on objects that culling and drawing walk. Cameras are sorted lazily:
 * a change clears a flag, and the next reader that needs the order sorts. Renderers carry their
 * own list index for quick removal, so their order is not stable, while the other lists keep the
 * order of enabling, which decides the main light and the fallback scene settings.
 */
namespace Morvane.Engine.Rendering;

/// <summary>What the run draws: the cameras, renderers, lights, projectors and scene settings that are switched on.</summary>
public sealed partial class Graphics
{
    private void SortCameras()
    {
        if (camerasSorted)
        {
            return;
        }

        // Insertion sort keeps cameras of equal depth in the order they were enabled.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(cameras[j], c))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }

        camerasSorted = true;
    }

    /// <summary>
    /// Just marks the order stale, so several depth changes cost one sort.
    /// </summary>
    internal void CamerasChanged() => camerasSorted = false;

    /// <summary>
    /// Strict comparison: equal cameras return false, which keeps the sort stable. A target camera
    /// of depth 5 still goes before a screen camera of depth 0.
    /// </summary>
    private static bool DrawsAfter(Camera a, Camera b)
    {
        var aScreen = a.TargetTexture is null;
        var bScreen = b.TargetTexture is null;
        return aScreen != bScreen ? aScreen : a.Depth > b.Depth;
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
            camerasSorted = false;
        }
    }

    /// <summary>
    /// Removal leaves the rest in order, so no new sort is needed.
    /// </summary>
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (r.RegistryIndex >= 0)
        {
            return;
        }

        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        var i = r.RegistryIndex;
        // Ignores a renderer that is not registered, so removing twice does nothing.
        if (i < 0 || i >= renderers.Count || renderers[i] != r)
        {
            return;
        }

        // Swap with the last: removal stays cheap when thousands of effects come and go.
        var last = renderers[^1];
        // Removing A from [A, B, C] gives [C, B], with C's index now 0.
        renderers[i] = last;
        last.RegistryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        // Must follow the write to last's index: when r is itself the last, that write hits r.
        r.RegistryIndex = -1;
        // The frame's visibility pass walks registered renderers, so listeners must hear of this
        // one's going here.
        if (r.IsVisible)
        {
            SetVisible(r, false);
        }
    }

    internal void AddLight(Light l)
    {
        if (!lights.Contains(l))
        {
            lights.Add(l);
        }
    }

    internal void RemoveLight(Light l) => lights.Remove(l);

    internal void AddProjector(Projector p)
    {
        if (!projectors.Contains(p))
        {
            projectors.Add(p);
        }
    }

    internal void RemoveProjector(Projector p) => projectors.Remove(p);

    internal void AddLighting(SceneLighting s)
    {
        if (!lightings.Contains(s))
        {
            lightings.Add(s);
        }
    }

    internal void RemoveLighting(SceneLighting s) => lightings.Remove(s);

    /// <summary>The scene settings that hold now: the active scene's, else the last enabled.</summary>
    public SceneLighting? CurrentLighting
    {
        // With several settings in the active scene the earliest enabled wins; null when none is
        // enabled.
        get
        {
            SceneLighting? found = null;
            foreach (var s in lightings)
            {
                if (s.Entity.Scene == runtime.Scenes.Active)
                {
                    return s;
                }

                found = s;
            }

            return found;
        }
    }
}
