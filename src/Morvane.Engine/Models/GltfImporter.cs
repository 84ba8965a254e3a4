using Morvane.Engine.Animation;
using Morvane.Engine.Assets.Content;
using Morvane.Engine.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using EngineMaterial = Morvane.Engine.Rendering.Material;
using EngineMesh = Morvane.Engine.Rendering.Mesh;
using EngineTexture = Morvane.Engine.Rendering.Texture;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Morvane.Engine.Models;

/// <summary>
/// Reads binary glTF 2.0 (.glb) models: the node tree becomes a template under a root named after the file,
/// meshes with their primitives as sub-meshes, materials on the "Standard" shader, skins as bones with bind
/// poses, and animations as clips. Everything is mirrored in x once, here, into the engine's left-handed space.
/// Attachment points that a file hangs below a joint become direct children of the model that follow the joint.
/// A node whose extras say <c>"layer": NAME</c> goes on that layer, so that art can put terrain where projectors fall.
/// Texture coordinates stay as the file has them: (0, 0) is the picture's first row, its top left. A skinned
/// vertex lands at position × BindPoses[j] × Bones[j].LocalToWorld, whatever the renderer's own transform.
/// A file that cannot be read logs one line and yields a magenta box in its place.
/// </summary>
public static class GltfImporter
{
    /// <summary>Nodes that the game finds as direct children of a model, wherever the file puts them.</summary>
    public static readonly IReadOnlyList<string> AttachmentNames = ["WP_L", "WP_R", "WP_B", "WP_L_01", "wing", "ride"];

    /// <param name="name">The model's root object and asset name.</param>
    /// <param name="file">The file as a log line names it; the name when none.</param>
    public static ImportedModel Import(string name, byte[] bytes, string? file = null)
    {
        try
        {
            var model = ModelRoot.ParseGLB(bytes, new ReadSettings { Validation = ValidationMode.TryFix });
            return new Reader(name, model).Read();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Model '{file ?? name}' could not be read ({ex.Message}); a magenta box stands in for it.");
            return Fallback.Make(name);
        }
    }

    private sealed class Reader(string name, ModelRoot model)
    {
        private readonly Dictionary<Node, Entity> entities = [];
        private readonly Dictionary<(GltfMesh, Skin?), EngineMesh> meshes = [];
        private readonly Dictionary<GltfMaterial, EngineMaterial> materials = [];
        private readonly Dictionary<Image, EngineTexture?> textures = [];
        private readonly List<AnimationClip> clips = [];
        private EngineMaterial? plain;

        public ImportedModel Read()
        {
            var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null)
                        ?? throw new InvalidDataException("the file has no scene");
            var root = Entity.CreateTemplate(name);
            foreach (var node in scene.VisualChildren)
            {
                Build(node, root.Transform);
            }

            foreach (var (node, entity) in entities)
            {
                if (node.Mesh is not null)
                {
                    AddRenderer(node, entity);
                }
            }

            HangAttachments(root);
            foreach (var animation in model.LogicalAnimations)
            {
                clips.Add(Clips.Read(name, animation, root, entities));
            }

            if (model.LogicalSkins.Count > 0 || clips.Count > 0)
            {
                root.AddComponent<Animator>();
            }

            var usedTextures = textures.Values.OfType<EngineTexture>().ToList();
            var usedMaterials = materials.Values.ToList();
            if (plain is not null)
            {
                usedMaterials.Add(plain);
            }

            return new ImportedModel(new Template(root), [.. meshes.Values], usedMaterials, usedTextures, clips, isFallback: false);
        }

        private void Build(Node node, Transform parent)
        {
            var e = Entity.CreateTemplate(string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name);
            e.Transform.SetParent(parent, false);
            var m = Mirror.Matrix(node.LocalMatrix);
            if (Matrix4x4.Decompose(m, out var scale, out var rotation, out var position))
            {
                e.Transform.SetLocalPlacement(position, rotation, scale);
            }
            else
            {
                e.Transform.LocalPosition = m.Translation;
            }

            if (node.Extras is System.Text.Json.Nodes.JsonObject extras && extras["layer"] is System.Text.Json.Nodes.JsonValue layer &&
                layer.TryGetValue<string>(out var layerName))
            {
                var index = Layers.NameToLayer(layerName);
                if (index >= 0)
                {
                    e.Layer = index;
                }
                else
                {
                    Log.Warning($"Model '{name}': node '{e.Name}' names the unknown layer '{layerName}'; it stays on its own.");
                }
            }

            entities[node] = e;
            foreach (var child in node.VisualChildren)
            {
                Build(child, e.Transform);
            }
        }

        private void AddRenderer(Node node, Entity entity)
        {
            var skin = node.Skin;
            if (!meshes.TryGetValue((node.Mesh, skin), out var mesh))
            {
                mesh = Meshes.Read(node.Mesh, skin, meshes.Count == 0 ? name : $"{name}_{meshes.Count}");
                meshes[(node.Mesh, skin)] = mesh;
            }

            var shared = node.Mesh.Primitives
                .Where(static p => p.DrawPrimitiveType is PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)
                .Select(p => MaterialOf(p.Material))
                .ToArray();
            if (skin is null)
            {
                var r = entity.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterials = shared;
                return;
            }

            var skinned = entity.AddComponent<SkinnedMeshRenderer>();
            skinned.Mesh = mesh;
            skinned.SharedMaterials = shared;
            skinned.Bones = [.. skin.Joints.Select(j => entities.TryGetValue(j, out var b) ? b.Transform
                : throw new InvalidDataException($"joint '{j.Name}' is not in the scene"))];
            skinned.RootBone = skin.Skeleton is { } top && entities.TryGetValue(top, out var rb) ? rb.Transform : skinned.Bones.FirstOrDefault();
        }

        private EngineMaterial MaterialOf(GltfMaterial? source)
        {
            if (source is null)
            {
                return plain ??= new EngineMaterial("Standard") { Name = $"{name}_default", Colour = Colour.White };
            }

            if (materials.TryGetValue(source, out var found))
            {
                return found;
            }

            var m = new EngineMaterial("Standard")
            {
                Name = string.IsNullOrEmpty(source.Name) ? $"{name}_material{source.LogicalIndex}" : source.Name,
            };
            var baseColour = source.FindChannel("BaseColor");
            var c = baseColour?.Color ?? Vector4.One;
            m.Colour = new Colour(c.X, c.Y, c.Z, c.W);
            if (baseColour?.Texture is { PrimaryImage: { } image } texture)
            {
                m.Texture = TextureOf(image, texture.Sampler);
            }

            if (source.Alpha == AlphaMode.BLEND)
            {
                m.RenderQueue = 3000;
            }

            materials[source] = m;
            return m;
        }

        private EngineTexture? TextureOf(Image image, TextureSampler? sampler)
        {
            if (textures.TryGetValue(image, out var found))
            {
                return found;
            }

            EngineTexture? t = null;
            var label = string.IsNullOrEmpty(image.Name) ? $"{name}_image{image.LogicalIndex}" : image.Name;
            if (!image.Content.IsPng)
            {
                Log.Warning($"Model '{name}': picture '{label}' is {image.Content.FileExtension}; only PNG pictures are read, so it is left out.");
            }
            else
            {
                try
                {
                    var (width, height, rgba) = Png.Decode(image.Content.Content.ToArray(), label);
                    t = new EngineTexture(width, height, rgba)
                    {
                        Name = label,
                        Wrap = sampler?.WrapS == TextureWrapMode.CLAMP_TO_EDGE ? TextureWrap.Clamp : TextureWrap.Repeat,
                        Filtered = sampler?.MagFilter != TextureInterpolationFilter.NEAREST,
                    };
                }
                catch (ContentException ex)
                {
                    // A picture it cannot read costs the model its texture, not its shape.
                    Log.Warning($"Model '{name}': picture '{label}' is left out: {ex.Problem}.");
                }
            }

            textures[image] = t;
            return t;
        }

        /// <summary>Moves attachment points from below their joints to the model's root, each following its old parent.</summary>
        private void HangAttachments(Entity root)
        {
            foreach (var e in entities.Values)
            {
                var joint = e.Transform.Parent;
                if (!AttachmentNames.Contains(e.Name) || joint is null || joint == root.Transform)
                {
                    continue;
                }

                var t = e.Transform;
                var follower = e.AddComponent<JointFollower>();
                follower.Joint = joint;
                follower.Offset = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                                  Matrix4x4.CreateTranslation(t.LocalPosition);
                var world = follower.Offset * joint.LocalToWorld * root.Transform.WorldToLocal;
                t.SetParent(root.Transform, false);
                if (Matrix4x4.Decompose(world, out var scale, out var rotation, out var position))
                {
                    t.SetLocalPlacement(position, rotation, scale);
                }
            }
        }
    }
}
