/*
 * Issues the OpenGL draws for one view: meshes, sky, projected materials and the depth-normals
 * image. Each draw applies the shader's state first, then binds the program through Use, fills it
 * through Material, sets its own matrices and ends in Draw. Much is remembered between draws (the
 * current program, the view stamp, the last material and its version) so that unchanged values are
 * not sent again. Code that changes GL state by another route has to keep those fields true.
 */
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

internal sealed unsafe partial class RaylibDevice
{
    /// <summary>
    /// Draws one item, or, when the projector arguments are given, draws it again with the
    /// projector's material and shader in place of its own.
    /// </summary>
    private void DrawItem(in DrawItem item, Matrix4x4? projector = null, Material? projectorMaterial = null, Shader? projectorShader = null)
    {
        var gpu = cache.Mesh(item.Mesh);
        // Skinning needs a skinned renderer, a skinned mesh and at least one bone; otherwise the
        // mesh is drawn rigidly with its world matrix.
        var skinned = !gpu.Broken && item.Renderer is SkinnedMeshRenderer s && item.Mesh.IsSkinned && s.Bones.Length > 0;
        if (skinned && item.Mesh.BindPoses.Length > ShaderPrelude.MaxBones)
        {
            skinned = false;
            // Add is true only the first time, so the error is logged once for a mesh and not in
            // every frame.
            if (tooManyJoints.Add(item.Mesh))
            {
                runtime.Log.Error($"Mesh '{item.Mesh.Name}' has {item.Mesh.BindPoses.Length} joints, more than the {ShaderPrelude.MaxBones} that bend; it is drawn as modelled.");
            }
        }

        var shader = gpu.Broken ? ShaderRegistry.Of(runtime).Error : projectorShader ?? item.Shader;
        // Blend changes make raylib flush its batch, which unbinds the program: set them first.
        state.Apply(shader);
        var program = Use(shader, skinned);
        Material(program, gpu.Broken ? errorMaterial : projectorMaterial ?? item.Material, force: false);
        if (projector is { } p)
        {
            SetMatrix(program.Projector, p);
        }

        if (gpu.Broken)
        {
            var b = item.Mesh.Bounds;
            // Bounds of a broken mesh may be useless too: a zero or non-finite size becomes a unit
            // box, and a non-finite centre becomes the origin.
            var size = Numbers.IsFinite(b.Size) && b.Size != Vector3.Zero ? b.Size : Vector3.One;
            var centre = Numbers.IsFinite(b.Center) ? b.Center : Vector3.Zero;
            // Vectors are rows here, so the product applies from left to right: size the cube,
            // move it to the bounds' centre, then place it in the world.
            SetMatrix(program.Model, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * item.World);
            var box = cache.Mesh(cube);
            Draw(box, 0, box.IndexCount);
            return;
        }

        if (skinned)
        {
            var renderer = (SkinnedMeshRenderer)item.Renderer;
            var count = item.Mesh.BindPoses.Length;
            // The bone matrices go up instead of the model matrix, one for each bind pose. The
            // limit tested above keeps the count within what the shader holds.
            renderer.GetSkinMatrices(bones.AsSpan(0, count));
            fixed (Matrix4x4* m = bones)
            {
                Gl.UniformMatrix4fv(program.Bones, count, 0, (float*)m);
            }
        }
        else
        {
            SetMatrix(program.Model, item.World);
        }

        var subs = item.Mesh.SubMeshes;
        // A mesh without sub-meshes is drawn whole; an item whose sub-mesh number is past the end
        // of the list draws nothing.
        if (subs.Length == 0)
        {
            Draw(gpu, 0, gpu.IndexCount);
        }
        else if (item.SubMesh < subs.Length)
        {
            Draw(gpu, subs[item.SubMesh].IndexStart, subs[item.SubMesh].IndexCount);
        }
    }

    private void DrawSky(CameraView v)
    {
        var material = v.Lighting.Sky;
        if (material is null)
        {
            // Without a sky material only the colour is cleared, to the camera's background; depth
            // is left as it is.
            Gl.ClearColor(v.Background.R, v.Background.G, v.Background.B, 1f);
            Gl.Clear(Gl.ColorBufferBit);
            return;
        }

        var shader = ShaderRegistry.Of(runtime).Resolve(material.Shader);
        // Blend changes make raylib flush its batch, which unbinds the program: set them first.
        state.Apply(shader);
        var program = Use(shader, skinned: false);
        Material(program, material, force: false);
        SetMatrix(program.Model, Matrix4x4.Identity);
        SetMatrix(program.InverseViewProjection, inverseViewProjection);
        var gpu = cache.Mesh(quad);
        Draw(gpu, 0, gpu.IndexCount);
    }

    private void DrawProjectors(CameraView v, int w, int h)
    {
        if (v.Projectors.Count == 0)
        {
            return;
        }

        Gl.Enable(Gl.PolygonOffsetFill);
        // Receivers are drawn a second time over their own surface. Pulling them slightly nearer
        // lets them pass the depth test instead of flickering against the first drawing.
        Gl.PolygonOffset(-1f, -1f);
        foreach (var p in v.Projectors)
        {
            if (p.Projector.Material is not { } material)
            {
                continue;
            }

            // The scissor spares the pixels that the projector's volume cannot cover on the
            // screen.
            if (ScreenRect(v, p.Corners, w, h, out var rect))
            {
                Gl.Enable(Gl.ScissorTest);
                Gl.Scissor(rect.X, rect.Y, rect.W, rect.H);
            }
            else
            {
                // No rectangle can be given when the volume reaches behind the camera, so the
                // whole target is open; the previous projector's scissor would otherwise still
                // apply.
                Gl.Disable(Gl.ScissorTest);
            }

            foreach (var receiver in p.Receivers)
            {
                DrawItem(receiver, p.WorldToProjector, material, p.Shader);
            }
        }

        // Both are switched off again, or later draws would be clipped and shifted in depth.
        Gl.Disable(Gl.ScissorTest);
        Gl.Disable(Gl.PolygonOffsetFill);
    }

    /// <summary>The screen rectangle round a volume's corners; false when the volume reaches behind the camera.</summary>
    private static bool ScreenRect(CameraView v, Vector3[] corners, int w, int h, out (int X, int Y, int W, int H) rect)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        rect = default;
        foreach (var c in corners)
        {
            var clip = Vector4.Transform(new Vector4(c, 1f), v.ViewProjection);
            // At or behind the camera plane W is near zero or negative, and dividing by it would
            // throw the point far away or mirror it.
            if (clip.W <= 1e-4f)
            {
                return false;
            }

            // Maps -1..1 to 0..w: a divided x of 0.5 in a width of 800 gives 0.75 * 800 = 600. Y
            // counts from the bottom, as glScissor expects.
            var x = ((clip.X / clip.W * 0.5f) + 0.5f) * w;
            var y = ((clip.Y / clip.W * 0.5f) + 0.5f) * h;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }

        // Rounding outwards keeps partly covered pixels, and clamping keeps the target's limits:
        // in a width of 800, -20.3 becomes 0 and 812.5 becomes 800.
        var x0 = Math.Clamp((int)MathF.Floor(minX), 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(minY), 0, h);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX), 0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY), 0, h);
        // A volume wholly to one side clamps both edges to the same value; the size is then 0 and
        // the scissor lets nothing through.
        rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return true;
    }

    private void DrawDepthNormals(CameraView v)
    {
        // The caller must have made sure that the view has a depth-normals target.
        var target = v.DepthNormals!;
        Bind(target, target.Width, target.Height);
        Gl.ClearColor(0.5f, 0.5f, 1f, 1f);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        var shader = ShaderRegistry.Of(runtime).Resolve(ShaderRegistry.DepthNormalsShaderName);
        foreach (var item in v.Opaque)
        {
            // Only the shader is swapped; the item's own material still fills the uniforms, so its
            // textures and values remain available to this pass.
            var copy = item;
            copy.Shader = shader;
            DrawItem(copy);
        }

        // From here on TextureFor finds the image by this name for any material that does not set
        // a texture of its own under it.
        globals[DepthNormalsName] = target;
    }

    /// <summary>
    /// Makes the program current and up to date for the view. Uniform setters write to the program
    /// in use, so this comes before any of them.
    /// </summary>
    private GpuProgram Use(Shader shader, bool skinned)
    {
        var program = cache.Program(shader, skinned);
        if (program != current)
        {
            current = program;
            Rlgl.EnableShader((uint)program.Id);
        }

        // GL keeps uniforms with their program, so the view's values are sent once for each stamp.
        // A change of view, size or time reaches a program only with a new stamp.
        if (program.ViewStamp != viewStamp)
        {
            program.ViewStamp = viewStamp;
            ViewUniforms(program);
        }

        return program;
    }

    private void ViewUniforms(GpuProgram p)
    {
        var t = runtime.Time;
        Vec4(p.Time, new Vector4(t.GameTime, MathF.Sin(t.GameTime), MathF.Cos(t.GameTime), t.DeltaTime));
        // The size and its inverse; the floor of 1 avoids dividing by zero for an empty target.
        Vec4(p.Screen, new Vector4(width, height, 1f / Math.Max(1, width), 1f / Math.Max(1, height)));
        // With no camera view only time and screen size are set, and the camera and light uniforms
        // keep what they last held.
        if (view is not { } v)
        {
            return;
        }

        SetMatrix(p.View, v.View);
        SetMatrix(p.Projection, v.Projection);
        SetMatrix(p.ViewProjection, v.ViewProjection);
        Vec3(p.CameraPosition, v.Position);
        var c = v.Camera;
        // Near, far, 1 / far and an orthographic flag: a far plane at 1000 gives 0.001 as the
        // third value.
        Vec4(p.CameraParams, new Vector4(c.NearClipPlane, c.FarClipPlane, 1f / c.FarClipPlane, c.Orthographic ? 1f : 0f));
        var l = v.Lighting;
        Vec3(p.LightDirection, Vector3.Normalize(l.LightDirection));
        Vec3(p.LightColour, new Vector3(l.LightColour.R, l.LightColour.G, l.LightColour.B));
        Vec3(p.Ambient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B));
        Vec4(p.FogColour, l.FogColour.ToVector4());
        Vec4(p.Fog, new Vector4(l.FogStart, l.FogEnd, l.FogDensity, (float)l.Fog));
    }

    /// <summary>Sets the uniforms a material fills, and binds its textures; skipped when the same material is still set.</summary>
    private void Material(GpuProgram p, Material m, bool force)
    {
        // Draws come sorted by shader and material, so a run of one material sets it once.
        if (!force && boundProgram == p && boundMaterial == m && boundVersion == m.Version && blitSource is null)
        {
            // The version is part of the test so that an edited material is sent again. A blit
            // source rules out skipping, because the main texture can change while the material
            // stays the same.
            return;
        }

        (boundProgram, boundMaterial, boundVersion) = force ? (null, null, -1) : (p, m, m.Version);
        // A forced fill has just cleared what was remembered, so the next one runs in full. Every
        // uniform gets a value, its default if need be, since the program would otherwise keep the
        // previous material's.
        foreach (var u in p.Uniforms)
        {
            switch (u.Kind)
            {
                case UniformKind.Float:
                    var f = m.Floats.TryGetValue(u.Name, out var fv) ? fv : u.Default.X;
                    if (u.GlType == Gl.Int)
                    {
                        // The cast drops the fraction: 2.9 is sent as 2.
                        Gl.Uniform1i(u.Location, (int)f);
                    }
                    else
                    {
                        Gl.Uniform1f(u.Location, f);
                    }

                    break;
                case UniformKind.Vector:
                    var value = m.Vectors.TryGetValue(u.Name, out var vv) ? vv : u.Default;
                    Vector(u, value);
                    break;
                case UniformKind.Matrix:
                    SetMatrix(u.Location, m.Matrices.TryGetValue(u.Name, out var mv) ? mv : u.DefaultMatrix);
                    break;
                case UniformKind.Placement:
                    // A vector set under the full name wins, then the texture's placement, then
                    // the default. Scale (2, 2) with offset (0.5, 0) gives (2, 2, 0.5, 0).
                    var st = m.Vectors.TryGetValue(u.Name, out var sv) ? sv
                        : m.Placements.TryGetValue(u.TextureName, out var pl) ? new Vector4(pl.Scale, pl.Offset.X, pl.Offset.Y)
                        : u.Default;
                    Vec4(u.Location, st);
                    break;
                case UniformKind.TexelSize:
                    var tex = TextureFor(m, u.TextureName);
                    // Uses the same lookup as the binding below, so the size is that of the
                    // texture really sampled. For 256 by 128 the first two values are 1/256 and
                    // 1/128.
                    Vec4(u.Location, new Vector4(1f / tex.Width, 1f / tex.Height, tex.Width, tex.Height));
                    break;
                case UniformKind.Texture:
                    // 0x84C0 is OpenGL's constant for texture unit 0, so unit 2 gives 0x84C2. The
                    // unit is the one Introspect wrote into the sampler.
                    Gl.ActiveTexture(0x84C0 + u.Unit);
                    Gl.BindTexture(Gl.Texture2D, (int)cache.Texture(TextureFor(m, u.Name)));
                    break;
            }
        }
    }

    /// <summary>
    /// Looks in turn at the blit source (for the main texture only), the material, the globals and
    /// plain white. Destroyed textures are passed over, so a sampler is never left with what an
    /// earlier draw bound.
    /// </summary>
    private Texture TextureFor(Material m, string name)
    {
        if (blitSource is not null && name == Engine.Rendering.Material.MainTexture)
        {
            return blitSource;
        }

        if (m.Textures.TryGetValue(name, out var t) && t.Exists())
        {
            return t;
        }

        return globals.TryGetValue(name, out var g) && g.Exists() ? g : white;
    }

    private static void Vector(MaterialUniform u, Vector4 v)
    {
        // GL rejects a setter whose size does not match the uniform. The shorter forms simply read
        // the first two or three floats of v.
        switch (u.GlType)
        {
            case Gl.FloatVec2:
                Gl.Uniform2fv(u.Location, 1, (float*)&v);
                break;
            case Gl.FloatVec3:
                Gl.Uniform3fv(u.Location, 1, (float*)&v);
                break;
            default:
                Gl.Uniform4fv(u.Location, 1, (float*)&v);
                break;
        }
    }

    private void Draw(GpuMesh gpu, int start, int count)
    {
        if (count <= 0 || gpu.Vao == 0)
        {
            return;
        }

        Gl.BindVertexArray((int)gpu.Vao);
        // The offset is in bytes: a start of 6 indices becomes 24.
        Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, (void*)(start * sizeof(int)));
        DrawCalls++;
    }

    /// <summary>
    /// The floats go up untransposed: rows of a row-vector matrix are read by GL as columns, which
    /// gives the same transform for GLSL's matrix * vector.
    /// </summary>
    private static void SetMatrix(int location, Matrix4x4 m)
    {
        if (location >= 0)
        {
            Gl.UniformMatrix4fv(location, 1, 0, (float*)&m);
        }
    }

    private static void Vec4(int location, Vector4 v)
    {
        if (location >= 0)
        {
            Gl.Uniform4fv(location, 1, (float*)&v);
        }
    }

    private static void Vec3(int location, Vector3 v)
    {
        if (location >= 0)
        {
            Gl.Uniform3fv(location, 1, (float*)&v);
        }
    }

    /// <summary>
    /// Reads from whichever framebuffer is bound for reading, starting at its lower left corner, so
    /// the caller has to bind the right one first.
    /// </summary>
    private static Screenshot ReadBack(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        fixed (byte* p = pixels)
        {
            // An alignment of 1 means rows without padding, so the data fills exactly w * h * 4
            // bytes.
            Gl.PixelStorei(Gl.PackAlignment, 1);
            Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        }

        return Screenshot.FromBottomUp(w, h, pixels);
    }
}
