using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Models;

/// <summary>What one model file yields: an object tree to instantiate and the assets it uses.</summary>
public sealed class ImportedModel
{
    internal ImportedModel(
        Template template,
        IReadOnlyList<Mesh> meshes,
        IReadOnlyList<Material> materials,
        IReadOnlyList<Texture> textures,
        IReadOnlyList<AnimationClip> clips,
        bool isFallback)
    {
        Template = template;
        Meshes = meshes;
        Materials = materials;
        Textures = textures;
        Clips = clips;
        IsFallback = isFallback;
    }

    public Template Template { get; }

    public IReadOnlyList<Mesh> Meshes { get; }

    public IReadOnlyList<Material> Materials { get; }

    public IReadOnlyList<Texture> Textures { get; }

    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>True when the file could not be read and a stand-in box was made instead.</summary>
    public bool IsFallback { get; }
}
