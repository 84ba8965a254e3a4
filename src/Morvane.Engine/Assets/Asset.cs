namespace Morvane.Engine.Assets;

/// <summary>Content that objects refer to: templates, scenes, meshes, clips, texts and the like.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>The bundle that holds the asset; none for built-in or generated ones.</summary>
    public string? BundleName { get; internal set; }
}

/// <summary>An object tree to copy with <see cref="EngineObject.Instantiate(Entity, Transform?, bool)"/>.</summary>
public sealed class Template : Asset
{
    public Template(Entity root)
    {
        if (!root.IsTemplate)
        {
            throw new ArgumentException("A template holds a template object.", nameof(root));
        }

        Root = root;
        Name = root.Name;
    }

    public Entity Root { get; }
}

/// <summary>Raw bytes: scripts, tables, any file kept as it is.</summary>
public sealed class TextAsset : Asset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => text ??= System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>What a scene holds before it is loaded: its root objects as templates.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, IReadOnlyList<Entity> roots)
    {
        Name = name;
        Roots = roots;
    }

    public IReadOnlyList<Entity> Roots { get; }
}
