/*
 * Sets a shader's blend, cull, depth write and depth test on the device, skipping each one that
 * equals the value last set. A null field means unknown, so the first Apply after Invalidate sets
 * all four. This holds only while changes go through here: code that sets them directly must call
 * Invalidate afterwards, as RaylibDevice does around its 3D passes.
 */
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

/// <summary>Blend, cull and depth as a shader asks, set only when they change.</summary>
internal sealed unsafe class RenderState
{
    private BlendMode? blend;
    private CullMode? cull;
    private bool? zwrite;
    private DepthTest? ztest;

    /// <summary>Forget what was set, after someone else (raylib's 2D drawing) may have changed it.</summary>
    public void Invalidate() => (blend, cull, zwrite, ztest) = (null, null, null, null);

    public void Apply(Shader shader)
    {
        Blend(shader.Blend);
        Cull(shader.Cull);
        if (zwrite != shader.ZWrite)
        {
            zwrite = shader.ZWrite;
            Gl.DepthMask(shader.ZWrite ? (byte)1 : (byte)0);
        }

        if (ztest != shader.ZTest)
        {
            ztest = shader.ZTest;
            // Every test other than Always becomes less-or-equal.
            Gl.DepthFunc(shader.ZTest == DepthTest.Always ? Gl.Always : Gl.Lequal);
        }
    }

    public void Blend(BlendMode mode)
    {
        if (blend == mode)
        {
            return;
        }

        blend = mode;
        if (mode == BlendMode.Off)
        {
            Rlgl.DisableColorBlend();
            return;
        }

        Rlgl.EnableColorBlend();
        // Modes not listed fall back to plain alpha.
        Rlgl.SetBlendMode(mode switch
        {
            BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    private void Cull(CullMode mode)
    {
        if (cull == mode)
        {
            return;
        }

        cull = mode;
        if (mode == CullMode.Off)
        {
            Gl.Disable(Gl.CullFace);
            return;
        }

        Gl.Enable(Gl.CullFace);
        // Which side counts as front comes from the winding set in Begin3D.
        Gl.CullFaceMode(mode == CullMode.Back ? Gl.Back : Gl.Front);
    }
}
