/*
 * Animates materials by moving their texture offsets each frame. The water scrollers and
 * AnimationUV2 get their material through OwnMaterial, and Animate and Animate360 share
 * Scroll.Five. UVAnim and AnimationUV2 add a step per frame, so a changed speed takes over
 * smoothly; the water scrollers multiply total game time by speed, so changing a speed in play
 * makes the texture jump. AnimationUV instead picks a sheet cell from the time since its Start.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Actions.Effects;

/// <summary>The object's own copy of its renderer's material, which the scrolling components change.</summary>
internal static class OwnMaterial
{
    public static Material? Of(Component c) => c.GetComponent<Renderer>()?.Material;
}

/// <summary>Scrolls "_Layer1Tex" along a direction.</summary>
public sealed class UVAnim : Component, IUpdatable
{
    public Vector2 Direction;
    public float speed;

    private Renderer? target;
    private Vector2 offset;

    protected override void OnCreate() => target = GetComponent<Renderer>();

    public void Update()
    {
        // Direction is not normalised, so its length counts as well: (2, 0) at speed 0.5 moves the
        // offset by 1 a second.
        offset += Direction * speed * Runtime.Time.DeltaTime;
        target?.Material?.SetTextureOffset("_Layer1Tex", offset);
    }
}

/// <summary>Scrolls two textures, two bump maps and a distortion map with time.</summary>
public sealed class Animate : Component, IUpdatable
{
    public Vector2 texture1Speed;
    public Vector2 texture2Speed;
    public Vector2 bumpMap1Speed;
    public Vector2 bumpMap2Speed;
    public Vector2 distort1Speed;

    protected override void Start()
    {
        // Speeds are set in tenths: a value of 5 scrolls by 0.5 a second. The division happens
        // once and in place, so a speed written after Start is taken undivided.
        texture1Speed /= 10f;
        texture2Speed /= 10f;
        bumpMap1Speed /= 10f;
        bumpMap2Speed /= 10f;
        distort1Speed /= 10f;
    }

    public void Update() => Scroll.Five(this, texture1Speed, texture2Speed, bumpMap1Speed, bumpMap2Speed, distort1Speed);
}

/// <summary>As <see cref="Animate"/>, for the all-round water.</summary>
public sealed class Animate360 : Component, IUpdatable
{
    public Vector2 texture1Speed;
    public Vector2 texture2Speed;
    public Vector2 bumpMap1Speed;
    public Vector2 bumpMap2Speed;
    public Vector2 distortSpeed;

    protected override void Start()
    {
        texture1Speed /= 10f;
        texture2Speed /= 10f;
        bumpMap1Speed /= 10f;
        bumpMap2Speed /= 10f;
        distortSpeed /= 10f;
    }

    public void Update() => Scroll.Five(this, texture1Speed, texture2Speed, bumpMap1Speed, bumpMap2Speed, distortSpeed);
}

/// <summary>Scrolls two distortion maps with time.</summary>
public sealed class AnimateUnderwater : Component, IUpdatable
{
    public Vector2 distort1Speed;
    public Vector2 distort2Speed;

    protected override void Start()
    {
        distort1Speed /= 10f;
        distort2Speed /= 10f;
    }

    public void Update()
    {
        if (OwnMaterial.Of(this) is { } m)
        {
            // The offset is total time times speed: after 50 seconds a divided speed of 0.02 gives
            // 1.
            var t = Runtime.Time.GameTime;
            m.SetTextureOffset("_DistortionMap1", t * distort1Speed);
            m.SetTextureOffset("_DistortionMap2", t * distort2Speed);
        }
    }
}

/// <summary>
/// Writes five offsets as game time times speed. Nothing is kept between frames, so objects with
/// equal speeds scroll in step whenever they appeared. A component without a renderer or material
/// is passed over.
/// </summary>
internal static class Scroll
{
    public static void Five(Component c, Vector2 t1, Vector2 t2, Vector2 b1, Vector2 b2, Vector2 d)
    {
        if (OwnMaterial.Of(c) is not { } m)
        {
            return;
        }

        var t = Runtime.Current.Time.GameTime;
        m.SetTextureOffset("_Texture1", t * t1);
        m.SetTextureOffset("_Texture2", t * t2);
        m.SetTextureOffset("_BumpMap1", t * b1);
        m.SetTextureOffset("_BumpMap2", t * b2);
        m.SetTextureOffset("_DistortionMap", t * d);
    }
}

/// <summary>Plays a sprite sheet on "_MainTex", left to right, top row first.</summary>
public sealed class AnimationUV : Component, IUpdatable
{
    public int uvAnimationTileX = 24;
    public int uvAnimationTileY = 1;
    public float framesPerSecond = 10f;
    public bool loop;
    public bool play = true;
    public bool Hidewhenstopplaying;

    private float startTime;
    private int index;

    protected override void Start() => startTime = Runtime.Time.GameTime;

    public void Update()
    {
        // The index follows elapsed time, so a slow frame skips cells and does not slow the sheet.
        // At 10 frames a second, 1.27 seconds give 12.
        index = (int)((Runtime.Time.GameTime - startTime) * framesPerSecond);
        if (!play)
        {
            return;
        }

        var cells = uvAnimationTileX * uvAnimationTileY;
        // With 24 cells, index 25 becomes 1. Neither tile count may be zero, since an integer
        // remainder by zero throws.
        index %= cells;
        var size = new Vector2(1f / uvAnimationTileX, 1f / uvAnimationTileY);
        var column = index % uvAnimationTileX;
        var row = index / uvAnimationTileX;
        var renderer = GetComponent<Renderer>();
        if (renderer?.Material is { } m)
        {
            // The offset counts rows from the bottom, so the top row starts at 1 - size.Y. On a 4
            // by 2 sheet, cell 5 is column 1, row 1, with offset (0.25, 0).
            m.SetTextureOffset(Material.MainTexture, new Vector2(column * size.X, 1f - size.Y - (row * size.Y)));
            m.SetTextureScale(Material.MainTexture, size);
        }

        if (!loop && index >= cells - 1)
        {
            // The last cell stays on the material unless the object is hidden. startTime is not
            // renewed, so setting play again picks up wherever the clock then stands.
            play = false;
            if (Hidewhenstopplaying && renderer is not null)
            {
                renderer.Entity.SetActive(false);
            }
        }
    }
}

/// <summary>Scrolls the main texture on either axis, wrapping between 0 and 1.</summary>
public sealed class AnimationUV2 : Component, IUpdatable
{
    public float speed = 0.5f;
    public bool UVOffsetX;
    public bool UVOffsetY;

    public void Update()
    {
        if (OwnMaterial.Of(this) is not { } m)
        {
            return;
        }

        var o = m.GetTextureOffset(Material.MainTexture);
        var step = speed * Runtime.Time.DeltaTime;
        if (UVOffsetX)
        {
            o.X = Wrap(o.X + step);
        }

        if (UVOffsetY)
        {
            o.Y = Wrap(o.Y + step);
        }

        m.SetTextureOffset(Material.MainTexture, o);
    }

    /// <summary>
    /// Restarts at the opposite end and drops the remainder: 1.03 becomes 0, and -0.02 becomes 1.
    /// </summary>
    private static float Wrap(float v) => v > 1f ? 0f : v < 0f ? 1f : v;
}
