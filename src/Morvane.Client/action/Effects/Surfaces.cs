/*
 * Drives the look of slash marks, water and fading materials frame by frame. The components run
 * independently and meet only in helpers: WaterMovement and Fgt_materialGradient reach their
 * material through OwnMaterial, Waves draws on Noise, and the fade asks ColourGradient for its
 * colour. Waves and WaterMovement compute their state afresh from game time, whereas Slash and the
 * fade add up frame times.
 */
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;

namespace Morvane.Actions.Effects;

/// <summary>A slash mark that grows from a random turn; a shrinking one flattens and stays flat.</summary>
public sealed class Slash : Component, IUpdatable
{
    public Vector3 speed = Vector3.One;

    protected override void OnCreate()
    {
        var r = Runtime.Random;
        Transform.Rotation = Angles.FromEuler(r.NextSingle() * 360f, r.NextSingle() * 360f, r.NextSingle() * 360f);
    }

    public void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        var s = Transform.LocalScale;
        s.X += speed.X * dt * 2f;
        s.Y += speed.Y * dt * 2f;
        // With speed.Y at -1 the height falls by 2 a second, so a mark of height 1 is flat after
        // half a second.
        if (s.Y < 0f)
        {
            s.Y = 0f;
        }

        Transform.LocalScale = s;
    }
}

/// <summary>Water that drifts its texture to and fro at a set transparency.</summary>
public class WaterMovement : Component, IUpdatable
{
    public float speed = 0.7f;
    public float alpha = 0.5f;
    public float waveScale = 3f;

    public void Update()
    {
        if (OwnMaterial.Of(this) is not { } m)
        {
            return;
        }

        // PingPong swings between 0 and 100, so the offset runs between 0 and 15. At speed 0.7 it
        // drifts 0.105 a second and turns back after about 143 seconds.
        var v = PingPong(Runtime.Time.GameTime * speed, 100f) * 0.15f;
        m.SetTextureOffset(Material.MainTexture, new Vector2(v, v));
        var c = m.Colour;
        m.Colour = c with { A = alpha };
        m.SetTextureScale(Material.MainTexture, new Vector2(waveScale, waveScale));
    }

    /// <summary>
    /// Folds a rising t into a triangle wave: with length 100, t = 130 lies past the peak and gives
    /// 200 - 130 = 70.
    /// </summary>
    private static float PingPong(float t, float length)
    {
        var m = t % (2f * length);
        return m <= length ? m : (2f * length) - m;
    }
}

/// <summary>The same water under its other name.</summary>
public sealed class watermovement2 : WaterMovement
{
}

/// <summary>Heaves a mesh's vertices with a sine and a little noise.</summary>
public sealed class Waves : Component, IUpdatable
{
    public float scale = 10f;
    public float speed = 1f;
    public float power = 0.3f;

    private Mesh? mesh;
    private Vector3[]? baseVertices;
    private Vector3[]? moved;

    // The object heaves its own copy of the mesh, never the shared one.
    protected override void OnCreate()
    {
        if (GetComponent<Renderer>() is { Mesh: { } shared } renderer)
        {
            mesh = shared.Copy();
            renderer.Mesh = mesh;
        }
    }

    public void Update()
    {
        if (mesh is null)
        {
            return;
        }

        // The rest positions are taken once, before the first move. Reading them back each frame
        // would pile every wave on top of the last.
        baseVertices ??= [.. mesh.Positions];
        moved ??= new Vector3[baseVertices.Length];
        var t = Runtime.Time.GameTime;
        for (var i = 0; i < baseVertices.Length; i++)
        {
            var b = baseVertices[i];
            // The sum of the coordinates shifts the sine's phase, so vertices rise at different
            // moments. The noise adds between 0 and power and changes slowly as its second
            // coordinate swings by 1 either way.
            var y = b.Y + (MathF.Sin((t * speed) + b.X + b.Y + b.Z) * scale) + (Noise.Perlin(b.X, b.Y + MathF.Sin(t * 0.1f)) * power);
            moved[i] = new Vector3(b.X, y, b.Z);
        }

        mesh.Positions = moved;
        mesh.RecalculateNormals();
        mesh.MarkChanged();
    }

    // The copy is this object's alone.
    protected override void OnDestroy() => DestroyImmediate(mesh);
}

/// <summary>Fades "_TintColor" along a gradient from clear.</summary>
public sealed class Fgt_materialGradient : Component, IUpdatable
{
    public const string TintColour = "_TintColor";

    public ColourGradient Gradient = new();
    public float timeMultiplier = 1f;

    private float t;

    protected override void Start() => OwnMaterial.Of(this)?.SetColour(TintColour, new Colour(0f, 0f, 0f, 0f));

    public void Update()
    {
        // Nothing resets t, so with a positive multiplier the fade plays once and then holds the
        // last colour.
        t += Runtime.Time.DeltaTime * timeMultiplier;
        OwnMaterial.Of(this)?.SetColour(TintColour, Gradient.Evaluate(t));
    }
}

/// <summary>Colours at points from 0 to 1, blended between; the ends hold beyond.</summary>
public sealed class ColourGradient
{
    public List<float> times = [0f, 1f];
    public List<Colour> colours = [Colour.White, Colour.White];

    public Colour Evaluate(float t)
    {
        // The shorter list sets the count, so surplus times or colours are ignored. The search
        // below relies on ascending times.
        var n = Math.Min(times.Count, colours.Count);
        if (n == 0)
        {
            return Colour.White;
        }

        if (t <= times[0])
        {
            return colours[0];
        }

        for (var i = 1; i < n; i++)
        {
            if (t <= times[i])
            {
                // Here t lies above times[i - 1], or an earlier step would have returned. With
                // stops at 0 and 1, t = 0.25 blends a quarter of the way.
                var span = times[i] - times[i - 1];
                return Colour.Lerp(colours[i - 1], colours[i], span <= 0f ? 1f : (t - times[i - 1]) / span);
            }
        }

        return colours[n - 1];
    }
}

/// <summary>Any key or button shows the next of its water surfaces.</summary>
public sealed class ChangeWater : Component, IUpdatable
{
    public List<Entity> waters = [];

    private int index;

    public void Update()
    {
        var input = Runtime.Input();
        if (!input.AnyKeyDown || waters.Count == 0)
        {
            return;
        }

        // The index moves before anything is shown, so with several surfaces the first press shows
        // waters[1]; after the last it wraps to 0.
        index = (index + 1) % waters.Count;
        foreach (var w in waters)
        {
            SetTree(w, false);
        }

        SetTree(waters[index], true);
    }

    /// <summary>
    /// Sets the flag on every descendant too, so showing a surface also turns on children that were
    /// switched off themselves.
    /// </summary>
    private static void SetTree(Entity e, bool on)
    {
        e.SetActive(on);
        foreach (var c in e.Transform.Children)
        {
            SetTree(c.Entity, on);
        }
    }
}

/// <summary>Smooth gradient noise in the plane, from 0 to 1.</summary>
internal static class Noise
{
    public static float Perlin(float x, float y)
    {
        // Floor keeps cells right below zero: x = -0.25 lies in cell -1 at 0.75, whereas a plain
        // cast would give cell 0.
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var xf = x - xi;
        var yf = y - yi;
        var u = Fade(xf);
        var v = Fade(yf);
        // Blends the four corner values along x on both edges of the cell, then along y. The
        // result lies between -1 and 1, which the return maps to 0 to 1.
        var a = Lerp(Grad(Hash(xi, yi), xf, yf), Grad(Hash(xi + 1, yi), xf - 1f, yf), u);
        var b = Lerp(Grad(Hash(xi, yi + 1), xf, yf - 1f), Grad(Hash(xi + 1, yi + 1), xf - 1f, yf - 1f), u);
        return (Lerp(a, b, v) + 1f) * 0.5f;
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Depends only on the lattice point, so cells sharing a corner agree on it and the noise stays
    /// continuous. The products rely on integer overflow wrapping round.
    /// </summary>
    private static int Hash(int x, int y)
    {
        var h = (x * 374761393) + (y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// The two low bits pick one of four diagonal gradients; the value is its dot product with the
    /// offset from the corner.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
